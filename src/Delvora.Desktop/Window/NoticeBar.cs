using Delvora.Desktop.Hosting;
using Delvora.Desktop.Ui;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The store's notices (a save that cannot be written, a damaged one restored) as the red banner at the top
/// of the window, re-read twice a second.</summary>
public sealed class NoticeBar(OpenedStore? store)
{
    private const float REFRESH_SECONDS = 0.5f;

    private IReadOnlyList<string> _notices = store?.Notices ?? [];
    private float _age;

    /// <summary>True when the notices changed since the last call.</summary>
    public bool Update(float dt)
    {
        _age += dt;
        if (store is null || _age < REFRESH_SECONDS)
        {
            return false;
        }

        _age = 0f;
        var now = store.Notices;
        var changed = !ReferenceEquals(now, _notices) && !now.SequenceEqual(_notices);
        _notices = now;
        return changed;
    }

    public void Draw(Font font, int w, int h) => NoticeBanner.Draw(font, _notices, w, h);
}
