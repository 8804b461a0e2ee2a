using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// The day timer: a dial that turns half a circle over a <see cref="DAYTIME"/>-second day of game time with the time
/// left beside it; when the day is over while playing, the world ends as if it were won. Switched by
/// <see cref="Game.AbSun"/>: while that is off the timer stays hidden and never starts.
/// </summary>
public class Sun : OMBehaviour
{
    public static readonly float ROTATION = 180f;
    public static readonly float DAYTIME = 90f;

    public GameObject content = null!;
    public Image iSun = null!;
    public Text tTimer = null!;

    /// <summary>The switch this timer obeys; the game root's flag unless a build sets another.</summary>
    public Func<bool> abSun = Game.AbSun;

    private float _angle;

    /// <summary>The dial's turn so far, in degrees.</summary>
    public float Angle => _angle;

    public void Reset()
    {
        if (!abSun() || iSun is null)
        {
            return;
        }

        var dial = iSun.Transform;
        dial.KillTweens(complete: false);
        SetAngle(0f);
        var turn = new Tweener<float>(() => 0f, SetAngle, ROTATION, DAYTIME, Lerp.Float);
        turn.SetEase(Ease.Linear);
        turn.OnComplete(DayOver);
        turn.Play(dial);
    }

    protected override void Start() => GameObject.SetActive(abSun());

    protected override void Update()
    {
        var playing = GAME.state == Game.States.Playing;
        if (content is not null && content.ActiveSelf != playing)
        {
            content.SetActive(playing);
        }
    }

    private void SetAngle(float z)
    {
        _angle = z;
        iSun.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        if (tTimer is not null)
        {
            tTimer.Value = (DAYTIME * (1 - z / ROTATION)).ToStringTime();
        }
    }

    private static void DayOver()
    {
        if (GAME.state == Game.States.Playing)
        {
            GAME.state = Game.States.Winining;
        }
    }
}
