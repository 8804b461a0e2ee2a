using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.World;

/// <summary>
/// Keeps the world being played as the player left it: each column's height and the coins already taken from its top
/// block, under one key, so that a restart does not bring back the untouched world. Written a few seconds after a
/// change, at pause and at quit; read once when the world is built, only for the same level and the same template;
/// dropped when a won world leads on to Playing.
/// Record: "2;level;size;fingerprint;coins delivered to the house;" then base64 bytes, per starting column in cell order (x, then z), of the varint
/// height × 2 + (1 when coins were taken from the top block), followed by those coins as a varint when flagged.
/// </summary>
public class MapSave : OMBehaviour
{
    public const string KEY = "MAPSAVE";
    public const string LOG_CATEGORY = "MapSave";
    public const string VERSION = "2";

    /// <summary>Real seconds between a change and its write.</summary>
    public const float SAVE_INTERVAL = 5f;

    private Map? _map;
    private uint _fingerprint;
    private int _level;
    private int _savedHeight = -1;
    private float _nextSave;
    private readonly List<byte> _scratch = [];

    public static void Drop() => ADataManager.DeleteKey(KEY);

    protected override void Start()
    {
        _map = GetComponent<Map>();
        if (_map is null)
        {
            return;
        }

        _level = DATAMANAGER.GetLevel();
        _fingerprint = Fingerprint(_map);
        Restore();
        _savedHeight = HeightLeft();
        _nextSave = Clock.UnscaledTime + SAVE_INTERVAL;
    }

    protected override void Update()
    {
        if (_map is null || Clock.UnscaledTime < _nextSave)
        {
            return;
        }

        _nextSave = Clock.UnscaledTime + SAVE_INTERVAL;
        if (HeightLeft() != _savedHeight)
        {
            Save();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        Save();
    }

    /// <summary>Stores the world now (a won world too: it stands behind the completion panel until the player leads
    /// on, and is dropped then).</summary>
    public void Save()
    {
        if (_map is null || !_map.IsAlive() || GAME.state is Game.States.None)
        {
            return;
        }

        ADataManager.SetString(KEY, Encode(_map, _level, _fingerprint, _scratch));
        _savedHeight = HeightLeft();
    }

    public static string Encode(Map map, int level, uint fingerprint, List<byte>? scratch = null)
    {
        var bytes = scratch ?? new List<byte>(map.SIZE * map.SIZE);
        bytes.Clear();
        ForEachStartingColumn(map, (_, _, cube) =>
        {
            var height = cube.IsAlive() ? cube.Height : 0;
            var spend = height > 0 ? cube.Spend : Amount.Zero;
            WriteVarint(bytes, ((ulong)height << 1) | (spend.IsZero ? 0UL : 1UL));
            if (spend.IsZero)
            {
                return;
            }

            if (spend.IsWhole)
            {
                WriteVarint(bytes, spend.ToULongSaturated());
                return;
            }

            // A spend past 64 bits: a 0 (never a whole spend) and then its mantissa's bits and its exponent.
            var (mantissa, exponent) = spend.Scientific();
            WriteVarint(bytes, 0);
            WriteVarint(bytes, BitConverter.DoubleToUInt64Bits(mantissa));
            WriteVarint(bytes, (ulong)exponent);
        });
        var delivered = map.voxelModel is { } house ? house.coins : Amount.Zero;
        return VERSION + ";" + Inv(level) + ";" + Inv(map.SIZE) + ";" + fingerprint.ToString("x8", CultureInfo.InvariantCulture)
               + ";" + delivered + ";" + Convert.ToBase64String(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes));
    }

    private void Restore()
    {
        if (_map is null || !ADataManager.HasKey(KEY))
        {
            return;
        }

        var record = ADataManager.GetString(KEY, "");
        var parts = record.Split(';');
        var header = VERSION + ";" + Inv(_level) + ";" + Inv(_map.SIZE) + ";" + _fingerprint.ToString("x8", CultureInfo.InvariantCulture);
        if (parts.Length != 6 || string.Join(";", parts, 0, 4) != header)
        {
            RunContext.Current.Log.Info(LOG_CATEGORY, "the kept world is another world or an older template; this one starts afresh");
            Drop();
            return;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(parts[5]);
        }
        catch (FormatException)
        {
            bytes = [];
        }

        // Decode everything first: a damaged record changes nothing.
        var heights = new List<(Cube Cube, int Height, Amount Spend)>();
        var pos = 0;
        var ok = true;
        ForEachStartingColumn(_map, (_, _, cube) =>
        {
            if (!ok || !ReadVarint(bytes, ref pos, out var value))
            {
                ok = false;
                return;
            }

            var spend = Amount.Zero;
            if ((value & 1UL) != 0 && !ReadSpend(bytes, ref pos, out spend))
            {
                ok = false;
                return;
            }

            var height = value >> 1;
            if (height > (ulong)cube.Height)
            {
                ok = false;
                return;
            }

            heights.Add((cube, (int)height, spend));
        });
        if (!Amount.TryParse(parts[4], out var delivered))
        {
            ok = false;
        }

        if (!ok || pos != bytes.Length)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, "the kept world is damaged; this one starts afresh");
            Drop();
            return;
        }

        foreach (var (cube, height, spend) in heights)
        {
            if (height != cube.Height)
            {
                cube.Height = height;
            }

            cube.Spend = spend;
        }

        if (_map.voxelModel is { } house)
        {
            house.coins = delivered;
            house.ShowMinedShare();
        }
    }

    /// <summary>Identifies a template by its grid size and the starting height of every column.</summary>
    private static uint Fingerprint(Map map)
    {
        var hash = 2166136261u;
        void Mix(int v)
        {
            unchecked
            {
                hash = (hash ^ (uint)v) * 16777619u;
            }
        }

        Mix(map.SIZE);
        ForEachStartingColumn(map, (x, z, cube) =>
        {
            Mix(x);
            Mix(z);
            Mix(cube.Height);
        });
        return hash;
    }

    private static void ForEachStartingColumn(Map map, Action<int, int, Cube> action)
    {
        for (var x = 0; x < map.SIZE; x++)
        {
            for (var z = 0; z < map.SIZE; z++)
            {
                if (map.GetCell(x, z) is { } cube)
                {
                    action(x, z, cube);
                }
            }
        }
    }

    private int HeightLeft() => _map is null ? 0 : (int)MathF.Round((1f - _map.GetPercentage()) * _map.CubesNbHeight);

    /// <summary>A column's spend: a whole amount, or a 0 followed by a mantissa's bits and an exponent.</summary>
    private static bool ReadSpend(byte[] bytes, ref int pos, out Amount spend)
    {
        spend = Amount.Zero;
        if (!ReadVarint(bytes, ref pos, out var whole))
        {
            return false;
        }

        if (whole != 0)
        {
            spend = Amount.FromULong(whole);
            return true;
        }

        if (!ReadVarint(bytes, ref pos, out var bits) || !ReadVarint(bytes, ref pos, out var exponent)
            || exponent > long.MaxValue)
        {
            return false;
        }

        var mantissa = BitConverter.UInt64BitsToDouble(bits);
        if (!(mantissa is >= 1 and < 10))
        {
            return false;
        }

        spend = Amount.FromScientific(mantissa, (long)exponent);
        return true;
    }

    private static void WriteVarint(List<byte> bytes, ulong value)
    {
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
    }

    private static bool ReadVarint(byte[] bytes, ref int pos, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (pos >= bytes.Length)
            {
                return false;
            }

            var b = bytes[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return true;
            }
        }

        return false;
    }

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
}
