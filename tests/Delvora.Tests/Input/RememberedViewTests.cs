using Delvora.Hud;
using Delvora.Input;
using Delvora.Tests.Support;

namespace Delvora.Tests.Input;

/// <summary>The view a host restores: a world's opening ends at the remembered zoom, and the rig starts turned.</summary>
public sealed class RememberedViewTests
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(6, 3, 6, 3)]
    // Out of range: the farthest level; a quarter turn back is three forward.
    [InlineData(99, -1, 10, 3)]
    [InlineData(-5, 0, -1, 0)]
    public void The_opening_ends_at_the_remembered_zoom_and_the_rig_starts_turned(int restZoom, int turns, int zoom, int turned)
    {
        var host = new GameHost();
        var cam = host.App.Scene.FindFirst<Cam>(includeInactive: true)!;
        (cam.restZoom, cam.startTurns) = (restZoom, turns);

        host.Step(20f);

        Assert.Equal(zoom, host.App.Scene.FindFirst<MenuGame>(includeInactive: true)!.zoom);
        Assert.Equal(turned, cam.Turns);
        Assert.Equal(90f * turned, cam.Transform.LocalEulerAngles.Y, 0.01f);
    }
}
