using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Input;

/// <summary>The first-world hint: a finger tapping on a column near the house, raised while the player has never
/// earned a coin. Once raised, "Action" stays raised; the finger shrinks away when the first coins come in.</summary>
public class FingerTuto : OMBehaviour
{
    public const string A_ACTION = "Action";

    /// <summary>Seconds the hint takes to appear or go.</summary>
    public const float FADE_TIME = 0.4f;

    /// <summary>Height of the fingertip above the column's top at the top of its tap.</summary>
    public const float HOVER = 1.5f;

    /// <summary>Size of the finger: large enough to read from the first zoom level.</summary>
    public const float SIZE = 3f;

    /// <summary>How far in front of the house (towards the camera) the hinted column lies.</summary>
    public const float IN_FRONT = 8f;

    private Animator? _animator;
    private Renderer? _renderer;
    private float _shown;
    private float _nextPlacement;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _renderer = GetComponentInChildren<Renderer>(includeInactive: true);
    }

    protected override void Update()
    {
        var noCoinYet = GAME.state == Game.States.Playing && DATAMANAGER.GetLevel() == 1
                                                           && DATAMANAGER.GetCoinsTotal() == 0;
        if (noCoinYet)
        {
            _animator?.SetBool(A_ACTION, true);
        }

        var raised = (_animator?.GetBool(A_ACTION) ?? false) && noCoinYet;
        var step = Clock.UnscaledDeltaTime / FADE_TIME;
        _shown = Math.Clamp(_shown + (raised ? step : -step), 0f, 1f);
        if (_renderer is null)
        {
            return;
        }

        _renderer.Visible = _shown > 0f;
        if (!_renderer.Visible)
        {
            return;
        }

        // A tap every 0.8 s: down quickly, up slowly.
        var phase = Clock.UnscaledTime / 0.8f % 1f;
        var press = phase < 0.25f ? phase / 0.25f : 1f - (phase - 0.25f) / 0.75f;
        _renderer.Transform.LocalPosition = new Vector3(0f, HOVER * (1f - press), 0f);
        _renderer.Transform.LocalScale = new Vector3(SIZE * Easing(_shown));

        if (raised && Clock.UnscaledTime >= _nextPlacement && GAME.map is { } map && map.voxelModel.IsAlive())
        {
            _nextPlacement = Clock.UnscaledTime + 0.5f;
            var toward = CAM.rotation is { } rotation ? -rotation.Transform.Forward : Vector3.Zero;
            var cube = map.GetCubeNearest(map.voxelModel.Transform.Position + IN_FRONT * toward);
            if (cube.IsAlive())
            {
                Transform.Position = cube!.GetPosHeight();
            }
        }
    }

    private static float Easing(float t) => 1f - (1f - t) * (1f - t);
}
