using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Input;

namespace Delvora.Screens;

/// <summary>
/// The camera rig: rig (panned, turned) → rotation (its axes are the pan directions) and → diagonal → zoom → camera.
/// The zoom object moves along the diagonal (−1, 1, −1) of its parent; the diagonal object is turned by −45° so that
/// this diagonal lies straight behind the rig, and scaled so that level 0 frames the house and the first rings and
/// level 8 the whole 70 × 70 world in a portrait window.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>World units per unit of the diagonal's local space.</summary>
    public const float DIAGONAL_SCALE = 1.52f;

    /// <summary>Distance of the camera behind the zoom object, along the same diagonal, in its local units.</summary>
    public const float BASE_OFFSET = 14f;

    public const float FIELD_OF_VIEW = 60f;

    /// <summary>The camera looks a little steeper than its diagonal, so the house sits above the middle of the screen,
    /// clear of the upgrade panel.</summary>
    public const float LOOK_DOWN = 1.15f;

    /// <summary>The finger hint: a tapping finger figure raised over a column on the first world.</summary>
    public static GameObject BuildFingerTuto()
    {
        var hint = new GameObject("FingerTuto");
        hint.AddComponent(new FingerTuto());
        hint.AddComponent(new Animator());
        var finger = new GameObject("Finger");
        finger.Transform.SetParent(hint.Transform, worldPositionStays: false);
        finger.AddComponent(new Renderer { Mesh = MeshNames.FINGER, Materials = [new Material("finger", Color.White)], Visible = false });
        return hint;
    }

    public static GameObject Build()
    {
        var rig = new GameObject("CameraRig");
        var rotation = new GameObject("Rotation");
        rotation.Transform.SetParent(rig.Transform, worldPositionStays: false);
        var diagonal = new GameObject("Diagonal");
        diagonal.Transform.SetParent(rig.Transform, worldPositionStays: false);
        diagonal.Transform.LocalEulerAngles = new Vector3(0f, -45f, 0f);
        diagonal.Transform.LocalScale = new Vector3(DIAGONAL_SCALE);
        var zoom = new GameObject("Zoom");
        zoom.Transform.SetParent(diagonal.Transform, worldPositionStays: false);
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.SetParent(zoom.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = new Vector3(-BASE_OFFSET, BASE_OFFSET, -BASE_OFFSET);
        cameraObject.Transform.LocalRotation = TweenExtensions.LookRotation(Vector3.Normalize(new Vector3(1f, -LOOK_DOWN, 1f)));
        var camera = new Camera { FieldOfView = FIELD_OF_VIEW, NearPlane = 0.3f, FarPlane = 600f };
        cameraObject.AddComponent(camera);

        var cam = new Cam { omCamera = camera, zoom = zoom, rotation = rotation };
        rig.AddComponent(cam);
        return rig;
    }
}
