using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>The main HUD. TODO(hud)</summary>
public class MenuGame : AMenu
{
    public static readonly int MAX_ZOOM = 10;

    public ButtonBonus bbWorkersNb = null!;
    public ButtonBonus bbWorkersRusherNb = null!;
    public ButtonBonus bbWorkersBigNb = null!;
    public ButtonBonus bbWorkersWitchNb = null!;
    public ButtonBonus bbWorkersWizardNb = null!;
    public ButtonBonus bbWorkersGolemNb = null!;
    public ButtonBonus bbWorkersSpeed = null!;
    public ButtonBonus bbWorkersSpawn = null!;
    public ButtonBonus bbWorkersPower = null!;
    public ButtonBonus bbWorkersCapacity = null!;
    public ButtonBonus bbCubesPower = null!;
    public ButtonBonus bbFingerPower = null!;
    public ButtonBonus bbFingerSize = null!;

    private int _zoom;

    public int zoom
    {
        get => _zoom;
        set => _zoom = value; // TODO(hud): Cam.UpdateZoom(false, false)
    }

    public void Reset() => throw new NotImplementedException();
}
