using Delvora.Engine.Scene;

namespace Delvora.Engine.Animation;

/// <summary>Named bool, float and trigger parameters that the game sets and the renderer turns into procedural
/// motion. A trigger stays set until the renderer consumes it (<see cref="ConsumeTrigger"/>) or the game resets it;
/// <see cref="SecondsSinceTrigger"/> tells how far into its strike the figure is, in game seconds.</summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Dictionary<string, TriggerState> _triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed factor the renderer applies to the motion (1 = normal).</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name)
    {
        var state = StateOf(name);
        state.Pending = true;
        state.FiredAt = Now;
        state.Count++;
    }

    public void ResetTrigger(string name)
    {
        if (_triggers.TryGetValue(name, out var state))
        {
            state.Pending = false;
        }
    }

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _triggers.TryGetValue(name, out var s) && s.Pending;

    /// <summary>Reads and clears the trigger: true once per <see cref="SetTrigger"/>.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (_triggers.TryGetValue(name, out var state) && state.Pending)
        {
            state.Pending = false;
            return true;
        }

        return false;
    }

    /// <summary>Game seconds since the trigger was last set, or infinity when it never was.</summary>
    public float SecondsSinceTrigger(string name) =>
        _triggers.TryGetValue(name, out var s) && s.Count > 0 ? (float)(Now - s.FiredAt) : float.PositiveInfinity;

    /// <summary>How many times the trigger was set.</summary>
    public int TriggerCount(string name) => _triggers.TryGetValue(name, out var s) ? s.Count : 0;

    private double Now => Scene?.Clock.TimeAsDouble ?? 0;

    private TriggerState StateOf(string name)
    {
        if (!_triggers.TryGetValue(name, out var state))
        {
            state = new TriggerState();
            _triggers[name] = state;
        }

        return state;
    }

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();

        // A copy starts with the original's parameters in tables of its own, and with no trigger fired.
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        _triggers = new Dictionary<string, TriggerState>(StringComparer.Ordinal);
    }

    private sealed class TriggerState
    {
        public bool Pending;
        public double FiredAt;
        public int Count;
    }
}
