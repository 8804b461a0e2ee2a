using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Input;

/// <summary>The first-world hint: an animated finger over a column near the house, raised while the player has never
/// earned a coin. Once raised, "Action" stays raised; the hint fades out when the first coins come in.</summary>
public class FingerTuto : OMBehaviour
{
    public const string A_ACTION = "Action";

    /// <summary>Seconds the hint takes to fade out.</summary>
    public const float FADE_TIME = 0.6f;

    /// <summary>Height of the fingertip above the column's top.</summary>
    public const float HOVER = 1.2f;

    private Animator? _animator;
    private Renderer? _renderer;
    private float _alpha;
    private float _nextPlacement;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _renderer = GetComponentInChildren<Renderer>(includeInactive: true);
    }

    protected override void Update()
    {
        var firstWorldNoCoin = GAME?.state == Game.States.Playing && DATAMANAGER is { } data
                                                                  && data.GetLevel() == 1 && data.GetCoinsTotal() == 0;
        if (firstWorldNoCoin)
        {
            _animator?.SetBool(A_ACTION, true);
        }

        var raised = _animator?.GetBool(A_ACTION) ?? false;
        var target = raised && firstWorldNoCoin ? 1f : 0f;
        _alpha = target > _alpha ? target : MathF.Max(target, _alpha - Clock.UnscaledDeltaTime / FADE_TIME);
        if (_renderer is null)
        {
            return;
        }

        _renderer.Visible = _alpha > 0.01f;
        if (_renderer.Material is { } material)
        {
            material.Color = material.Color.WithAlpha(_alpha);
        }

        if (_renderer.Visible && target > 0 && Clock.UnscaledTime >= _nextPlacement && GAME?.map is { } map
            && map.voxelModel.IsAlive())
        {
            _nextPlacement = Clock.UnscaledTime + 0.5f;
            var cube = map.GetCubeNearest(map.voxelModel.Transform.Position);
            if (cube.IsAlive())
            {
                Transform.Position = cube!.GetPosHeight() + new Vector3(0f, HOVER, 0f);
            }
        }
    }
}
