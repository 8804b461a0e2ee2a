"""Exits 0 when the PNG given is a picture, 1 when it is flat (one colour covering most of it, or hardly any colours).
Decodes 8-bit RGB and RGBA PNGs with the standard library alone, as CI has no imaging tools."""
import struct, sys, zlib
def pixels(path):
    data = open(path, 'rb').read()
    assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
    at, idat = 8, b''
    while at < len(data):
        n, kind = struct.unpack('>I4s', data[at:at + 8])
        if kind == b'IHDR':
            w, h, depth, ctype = struct.unpack('>IIBB', data[at + 8:at + 18])
        elif kind == b'IDAT':
            idat += data[at + 8:at + 8 + n]
        at += 12 + n
    bpp = {2: 3, 6: 4}[ctype]
    assert depth == 8, 'not 8-bit'
    raw, stride, prev, rows = zlib.decompress(idat), w * bpp, bytearray(w * bpp), []
    for y in range(h):
        f, row = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = row[i - bpp] if i >= bpp else 0
            b, c = prev[i], prev[i - bpp] if i >= bpp else 0
            if f == 1: row[i] = (row[i] + a) & 255
            elif f == 2: row[i] = (row[i] + b) & 255
            elif f == 3: row[i] = (row[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(row)); prev = row
    return w, h, bpp, rows
w, h, bpp, rows = pixels(sys.argv[1])
counts = {}
for row in rows[::4]:
    for x in range(0, w * bpp, 4 * bpp):
        px = row[x:x + 3]; counts[px] = counts.get(px, 0) + 1
top = max(counts.values()) / sum(counts.values())
print(f"{w}x{h}, {len(counts)} colours, the commonest covers {top:.0%}")
sys.exit(0 if len(counts) >= 64 and top < 0.6 else 1)
