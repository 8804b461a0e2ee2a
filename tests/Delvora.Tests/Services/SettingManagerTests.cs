using System.Text.Json.Nodes;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class SettingManagerTests
{
    private static ServicesHost Started(Dictionary<string, JsonNode?>? config = null)
    {
        var host = new ServicesHost(config);
        host.Step(0.1f);
        return host;
    }

    [Fact]
    public void The_gear_opens_the_panel_and_the_close_button_and_backdrop_hide_it()
    {
        using var host = Started();
        var panel = host.Root.settingManager!;
        Assert.False(panel.IsShown);

        OMBehaviour.GAME!.menuGame!.bSetting.Click();
        Assert.True(panel.IsShown);

        panel.bClose.Click();
        Assert.False(panel.IsShown);

        panel.Show();
        panel.bCloseBlackBG.Click();
        Assert.False(panel.IsShown);
    }
}
