/*
 * Checks how the static component slots on OMBehaviour are filled from a scene.
 * BuildScatteredSlots plants one component per slot under roots that are inactive or nested, so
 * that none of them wakes by itself. A Probe added on an active root then wakes, and its waking is
 * what triggers the lookup. The tests compare the slots before and after such a wake, with a
 * destroyed component and with a component that is absent at first.
 */
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Input;

namespace Delvora.Tests.Frame;

public sealed class RegistryTests
{
    /// <summary>
    /// Adds nothing of its own, so a slot filled when it wakes was filled by the base class.
    /// </summary>
    private sealed class Probe : OMBehaviour;

    /// <summary>Each slot's component lies under its own root, several of them inactive or deep in the tree.</summary>
    private static (Game, DataManager, ResourcesManager, Player, Cam) BuildScatteredSlots(FrameFixture f)
    {
        // The root is switched off before it joins the scene, so adding it does not wake Game.
        var inactiveRoot = new GameObject("Inactive");
        inactiveRoot.SetActive(false);
        var game = (Game)new GameObject("GameRoot").AddComponent(new Game());
        game.Transform.SetParent(inactiveRoot.Transform);
        f.Scene.Add(inactiveRoot);

        var deep = new GameObject("Deep");
        var middle = new GameObject("Middle");
        middle.Transform.SetParent(deep.Transform);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        hidden.Transform.SetParent(middle.Transform);
        var data = (DataManager)hidden.AddComponent(new DataManager());
        f.Scene.Add(deep);

        var resources = f.AddRoot("Catalogue", new ResourcesManager(), active: false);
        var player = f.AddRoot("Input", new Player(), active: false);
        var cam = f.AddRoot("CameraRig", new Cam(), active: false);
        return (game, data, resources, player, cam);
    }

    [Fact]
    public void The_first_component_to_wake_fills_every_slot_from_roots_that_are_partly_inactive()
    {
        using var f = new FrameFixture();
        var (game, data, resources, player, cam) = BuildScatteredSlots(f);
        Assert.False(OMBehaviour.IsInit());

        f.AddRoot("Probe", new Probe());

        Assert.Same(game, OMBehaviour.GAME);
        Assert.Same(data, OMBehaviour.DATAMANAGER);
        Assert.Same(resources, OMBehaviour.RESOURCESMANAGER);
        Assert.Same(player, OMBehaviour.PLAYER);
        Assert.Same(cam, OMBehaviour.CAM);
        Assert.True(OMBehaviour.IsInit());
    }

    [Fact]
    public void A_slot_whose_object_was_destroyed_is_refilled_by_the_next_component_to_wake()
    {
        using var f = new FrameFixture();
        var (_, _, _, _, cam) = BuildScatteredSlots(f);
        f.AddRoot("Probe", new Probe());

        f.Scene.Destroy(cam.GameObject);
        // Completes the destruction without stepping a frame. The slot still holds the old
        // reference afterwards, yet IsInit no longer counts it as filled.
        f.Scene.FlushDestroyed();
        Assert.False(OMBehaviour.IsInit());

        var replacement = f.AddRoot("NewCameraRig", new Cam(), active: false);
        Assert.Same(cam, OMBehaviour.CAM); // nothing has woken since

        f.AddRoot("Probe2", new Probe());
        Assert.Same(replacement, OMBehaviour.CAM);
        Assert.True(OMBehaviour.IsInit());
    }

    [Fact]
    public void A_slot_missing_from_the_scene_stays_empty_until_a_later_component_finds_it()
    {
        using var f = new FrameFixture();
        f.AddRoot("Data", new DataManager(), active: false);
        f.AddRoot("Probe", new Probe());
        Assert.NotNull(OMBehaviour.DATAMANAGER);
        Assert.False(f.Host.Context.TryGetCam(out _));

        // Added active this time, so the camera's own waking fills the slot and no second probe is
        // needed.
        var cam = f.AddRoot("CameraRig", new Cam());
        Assert.Same(cam, OMBehaviour.CAM);
    }
}
