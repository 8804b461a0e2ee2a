namespace Delvora.Desktop;

/// <summary>Opens the button reader of this system: the X server's raw events under X (<see cref="XButtonEvents"/>),
/// none elsewhere or when <c>DELVORA_X_EVENTS=0</c> asks for raylib's own input.</summary>
public static class ButtonEvents
{
    public const string SWITCH = "DELVORA_X_EVENTS";

    public static IButtonEvents Open(Func<string, string?> getEnv) =>
        getEnv(SWITCH) is "0" or "off" ? None.Instance : XButtonEvents.Open();

    public static IButtonEvents Open() => Open(Environment.GetEnvironmentVariable);

    /// <summary>No reader: the input is raylib's.</summary>
    private sealed class None : IButtonEvents
    {
        public static readonly None Instance = new();

        public bool Available => false;

        public void Drain(List<bool> changes) { }

        public bool TryPointer(out System.Numerics.Vector2 screen)
        {
            screen = default;
            return false;
        }

        public void Dispose() { }
    }
}
