using Delvora.Engine.Platform;
using Delvora.Engine.Rendering;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The settings panel's "Export save" and "Import save" buttons and the line under them that tells how the
/// last one went (green when done, red when refused). Hidden where the platform offers no save transfer.</summary>
public class SaveTransferRow : OMBehaviour
{
    public static readonly Color DONE = Color.FromHex("#2E8B3E");
    public static readonly Color REFUSED = Color.FromHex("#C23B22");

    public Button? bExport;
    public Button? bImport;
    public Text? tStatus;
    public ISaveTransfer? transfer;

    private string? _shown;

    protected override void Awake()
    {
        GameObject.SetActive(transfer is not null);
        if (transfer is not { } t)
        {
            return;
        }

        bExport?.OnClick.AddListener(t.RequestExport);
        bImport?.OnClick.AddListener(t.RequestImport);
    }

    protected override void Update()
    {
        if (transfer is null || tStatus is null || ReferenceEquals(transfer.Status, _shown))
        {
            return;
        }

        _shown = transfer.Status;
        tStatus.Value = _shown;
        tStatus.Color = transfer.Done ? DONE : REFUSED;
    }
}
