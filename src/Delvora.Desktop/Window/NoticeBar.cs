using System.Collections.Concurrent;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.UI;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The store's notices (a save that cannot be written, a damaged one restored) as the red banner at the top
/// of the window, re-read twice a second, and below them for a few seconds each the window's own failures (a data
/// folder that could not be opened).</summary>
public sealed class NoticeBar(OpenedStore? store)
{
    public const float FLASH_SECONDS = 6f;
    private const float REFRESH_SECONDS = 0.5f;

    private readonly ConcurrentQueue<(string Text, float Seconds)> _arrived = new();
    private readonly List<(string Text, float Left)> _flashes = [];
    private IReadOnlyList<string> _notices = store?.Notices ?? [];
    private IReadOnlyList<string> _shown = store?.Notices ?? [];
    private float _age;

    /// <summary>Shows <paramref name="text"/> for <see cref="FLASH_SECONDS"/>; may be called from any thread.</summary>
    public void Flash(string text) => Flash(text, FLASH_SECONDS);

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; may be called from any thread.</summary>
    public void Flash(string text, float seconds) => _arrived.Enqueue((text, seconds));

    /// <summary>What the banner shows now, top first.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>True when the notices changed since the last call.</summary>
    public bool Update(float dt)
    {
        var changed = false;
        while (_arrived.TryDequeue(out var flash))
        {
            _flashes.Add(flash);
            changed = true;
        }

        for (var i = _flashes.Count - 1; i >= 0; i--)
        {
            var left = _flashes[i].Left - dt;
            changed |= left <= 0f;
            if (left <= 0f)
            {
                _flashes.RemoveAt(i);
            }
            else
            {
                _flashes[i] = (_flashes[i].Text, left);
            }
        }

        _age += dt;
        if (store is not null && _age >= REFRESH_SECONDS)
        {
            _age = 0f;
            var now = store.Notices;
            changed |= !ReferenceEquals(now, _notices) && !now.SequenceEqual(_notices);
            _notices = now;
        }

        if (changed)
        {
            _shown = [.. _notices, .. _flashes.Select(f => f.Text)];
        }

        return changed;
    }

    public void Draw(Font font, int w, int h) => NoticeBanner.Draw(font, _shown, w, h);

    /// <summary>The banner's height in pixels, 0 when it shows nothing.</summary>
    public int Height(Font font, int w, int h) => _shown.Count == 0 ? 0 : NoticeBanner.Height(font, _shown, w, h);
}
