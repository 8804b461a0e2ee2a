using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Navigation;
using Delvora.Engine.Physics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.World;

namespace Delvora.Workers;

/// <summary>
/// A worker: walks to the nearest unclaimed column, mines it in acts 0.4 s apart until it carries as many blocks as
/// the capacity upgrade allows, then walks home to the house, where its load turns into coins. Claim rule: a
/// column's <see cref="Cube.character"/> and the worker's claim point at each other, and every change of the claim
/// goes through SelectCube. Its navigation agent (on the first child) carries the body; the root stays where the
/// worker was spawned.
/// </summary>
public class Character : OMBehaviour, ITriggerReceiver
{
    public enum States
    {
        Idle = 0,
        FindCude = 1,
        /// <summary>
        /// Contacts and the periodic check start nothing in this state, so a column touched
        /// continuously does not schedule a second act.
        /// </summary>
        Mining = 2,
        FindHome = 3,
    }

    public const string A_WALK = "Walk";
    public const string A_MINE = "Mine";

    public NavMeshAgent navMeshAgent = null!;

    /// <summary>The carried load, shown exactly while walking home.</summary>
    public GameObject fakeResource = null!;

    public GameObject? fxUpgrade;

    /// <summary>A temporary copy made by the double-workers bonus.</summary>
    public bool isCopy;

    private Animator? _animator;
    private ulong _nbCubes;
    private Amount _nbCoins;
    private Cube? _cube;
    /// <summary>
    /// The column the pending act will hit, held apart from the claim because the claim can change
    /// during the delay.
    /// </summary>
    private Cube? _miningCube;
    private Action? _miningAct;
    private Action? _checkWork;

    public States state { get; set; }

    /// <summary>Blocks carried.</summary>
    public ulong NbCubes => _nbCubes;

    /// <summary>Coins the load is worth.</summary>
    public Amount NbCoins => _nbCoins;

    /// <summary>The claimed column, if any.</summary>
    public Cube? ClaimedCube => _cube;

    protected static MenuGame? Menu => GAME.menuGame;

    /// <summary>Worker power: coins one mining act takes.</summary>
    protected static Amount Power()
    {
        var factor = Expedition.Perks.WorkerPowerFactor;
        return Menu?.bbWorkersPower?.GetAmount(factor) ?? Amount.FromDouble(factor);
    }

    /// <summary>
    /// The agent keeps the speed it was last given, so a changed upgrade value reaches a living
    /// worker only through another call.
    /// </summary>
    public void UpdateSpeed()
    {
        if (navMeshAgent is not null)
        {
            navMeshAgent.speed = GetSpeed();
        }
    }

    /// <summary>
    /// The capacity may be fractional: at 2.5 a worker with 2 blocks goes on and one with 3 is
    /// full. Without a menu one block fills it.
    /// </summary>
    public bool IsFull() => (Menu?.bbWorkersCapacity?.GetValue() ?? 1f) <= _nbCubes;

    public bool IsEmpty() => _nbCubes == 0;

    public void Work()
    {
        SetAnimatorBool(A_WALK, true);
        if (!IsFull())
        {
            // The search skips the worker's own claim; when nothing else is free it keeps mining that column
            // instead of walking home with a part load and leaving the last columns to no one.
            var c = GetCubeNearest() ?? (_cube.IsAlive() && _cube!.Height >= 1 ? _cube : null);
            if (c is not null)
            {
                SelectCube(c);
                SetDestination(c.Transform.Position);
                state = States.FindCude;
                return;
            }
        }
        else if (AutoRecoltActive())
        {
            GAME.map?.voxelModel?.AddCoins(_nbCoins, AgentPosition(), byWorker: true);
            Reset();
            return;
        }

        GoHome();
    }

    public Cube? GetCubeNearest() => GAME.map?.GetCubeNearest(AgentPosition());

    public Cube? GetCubeNearestHouse() =>
        GAME.map is { voxelModel: not null } map ? map.GetCubeNearest(map.voxelModel.Transform.Position) : null;

    public float GetRadius() => 3f;

    public void SetAnimator(string action) => SetAnimatorBool(A_WALK, action == "Walk");

    public void Reset()
    {
        state = States.Idle;
        _nbCubes = 0;
        _nbCoins = Amount.Zero;
        if (navMeshAgent is not null)
        {
            navMeshAgent.destination = navMeshAgent.Transform.Position;
        }

        SelectCube(null);
    }

    public void OnTrigger(Collider other)
    {
        var game = GAME;
        if (game.state != Game.States.Playing && game.state != Game.States.Winining)
        {
            return;
        }

        var tag = other.GameObject.Tag;
        if (state == States.FindCude && tag == "Cube")
        {
            OnTriggerCube(other);
        }

        if (state == States.FindHome && tag == "House")
        {
            OnTriggerHouse(other);
        }
    }

    public void OnTriggerEnter(Collider other) => OnTrigger(other);

    public void OnTriggerStay(Collider other) => OnTrigger(other);

    public void Upgrade()
    {
        // The effect is parented to the moving body, not the root, so it follows the worker.
        if (fxUpgrade is null || Transform.ChildCount == 0 || Scene is null)
        {
            return;
        }

        var body = Transform.GetChild(0);
        Scene.Instantiate(fxUpgrade, body, body.Position, fxUpgrade.Transform.LocalRotation);
    }

    public void SetCopy()
    {
        isCopy = true;
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            var materials = r.Materials;
            for (var i = 0; i < materials.Length; i++)
            {
                // Tinting a copy keeps the colour of other renderers that share the material.
                var own = materials[i].Copy();
                var c = own.Color;
                own.Color = new Color(c.R, c.G, c.B + 1, c.A + 1);
                materials[i] = own;
            }
        }
    }

    protected virtual float GetSpeed() => (Menu?.bbWorkersSpeed?.GetValue() ?? 1f) * Expedition.Perks.WorkerSpeedFactor;

    protected virtual Amount Mine(Cube c) => c.Mine(Power());

    protected override void Awake()
    {
        base.Awake();
        _miningAct = MiningAct;
        _checkWork = CheckWork;
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<NavMeshAgent>() is { } first)
        {
            first.speed += 5;
        }

        fakeResource?.SetActive(false);
        UpdateSpeed();
    }

    protected override void Start()
    {
        _animator = GetComponentInChildren<Animator>();
        InvokeRepeating(_checkWork ??= CheckWork, 0f, 1f);
    }

    protected override void Update()
    {
        // The carried load shows on the way home; set only when it changes, as setting it reads the object's parents.
        var carrying = state == States.FindHome;
        if (fakeResource is { } load && load.ActiveSelf != carrying)
        {
            load.SetActive(carrying);
        }
    }

    protected override void OnDestroyNotQuitting()
    {
        // A worker that leaves the world gives its column back, so the column can still be found and mined.
        if (_cube.IsAlive() && _cube!.character == this)
        {
            _cube.character = null;
        }
    }

    private Vector3 AgentPosition() => navMeshAgent is not null ? navMeshAgent.Transform.Position : Transform.Position;

    private void CheckWork()
    {
        var game = GAME;
        if (game.state == Game.States.Playing
            && (state == States.Idle || (state == States.FindCude && !_cube.IsAlive())))
        {
            Work();
        }

        if (game.state == Game.States.Winining)
        {
            GoHome();
        }
    }

    private void GoHome()
    {
        if (GAME.map?.voxelModel is { } house)
        {
            SetDestination(house.Transform.Position);
        }

        state = States.FindHome;
    }

    private void SetDestination(Vector3 pos)
    {
        if (navMeshAgent is not null && navMeshAgent.isOnNavMesh)
        {
            navMeshAgent.destination = pos;
        }
    }

    /// <summary>
    /// The old claim is released before the new one is set, so selecting the same column again
    /// still ends with it pointing at this worker.
    /// </summary>
    private void SelectCube(Cube? c)
    {
        if (_cube.IsAlive())
        {
            _cube!.character = null;
        }

        _cube = c;
        if (c.IsAlive())
        {
            c!.character = this;
        }
    }

    private void OnTriggerCube(Collider other)
    {
        var c = other.GetComponentInParent<Cube>();
        // An emptied column stays in the world until its shrink animation ends, so its height is
        // checked too.
        if (c is null || c.Height < 1)
        {
            return;
        }

        // Another worker holds this column. Dropping the own claim while staying in FindCude lets
        // the next CheckWork pick a new target.
        if (c.character.IsAlive() && c.character != this)
        {
            SelectCube(null);
            return;
        }

        // The touched column need not be the one walked to; claiming it frees the other.
        SelectCube(c);
        state = States.Mining;
        var body = navMeshAgent.Transform;
        navMeshAgent.destination = body.Position;
        // An unfinished turn is dropped where it stands, so two turns never fight over the
        // rotation.
        body.KillTweens(complete: false);
        new TurnTowards(body, c.Transform.Position, 0.1f).Play(body);
        SetAnimatorTrigger(A_MINE);
        _miningCube = c;
        InvokeCallback(0.4f, _miningAct ??= MiningAct, false);
    }

    private void MiningAct()
    {
        var c = _miningCube;
        _miningCube = null;
        if (c is null)
        {
            return;
        }

        OMMANAGER.vibrationManager?.LightImpact(0.03f, "");
        var before = c.Height;
        _nbCoins += Mine(c);
        if (c.Height != before)
        {
            _nbCubes++;
        }

        if (c.Height >= 1)
        {
            state = States.FindCude;
        }
        else
        {
            SelectCube(null);
        }

        Work();
    }

    private void OnTriggerHouse(Collider other)
    {
        var v = other.GetComponentInParent<VoxelModel>();
        if (v is null)
        {
            return;
        }

        if (_nbCubes == 0)
        {
            Scene?.Destroy(GameObject);
            return;
        }

        v.AddCoins(_nbCoins, AgentPosition(), byWorker: true);
        Reset();
        Work();
        if (GAME.state == Game.States.Winining)
        {
            Scene?.Destroy(GameObject);
        }

        OMMANAGER.soundManager?.PlayEffect("Pop", 0.4f, Random.Range(0.8f, 1.2f), "", 0.03f);
    }

    private static bool AutoRecoltActive() => Menu?.bonusesReward?.bbAutoRecolt is { } offer && offer.IsActive();

    private void SetAnimatorBool(string name, bool value) => _animator?.SetBool(name, value);

    private void SetAnimatorTrigger(string name) => _animator?.SetTrigger(name);
}
