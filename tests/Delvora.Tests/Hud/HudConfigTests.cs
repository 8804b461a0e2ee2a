/*
 * Checks that mistakes in buttons.json cost only the wrong values and not the buttons around them.
 * Resources builds a temporary resource folder with a changed copy of that file, and the test
 * starts a whole game on it. It also parses the same file directly, so that both the running menu
 * and the resulting configuration can be examined.
 */
using System.Text.Json.Nodes;
using Delvora.Hud;
using Delvora.Tests.Support;

namespace Delvora.Tests.Hud;

public sealed class HudConfigTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "delvora-hud-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting removes the links themselves and leaves the shipped folders they point to. The
    /// folder must exist by then, so a test has to call Resources.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>The shipped resources with buttons.json changed by <paramref name="change"/>.</summary>
    private string Resources(Action<JsonNode> change)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Ui"));
        // Ui is left out because it has to be a real folder: writing through a link would change
        // the shipped buttons.json.
        foreach (var dir in Directory.GetDirectories(GameHost.ResourcesRoot).Where(d => Path.GetFileName(d) != "Ui"))
        {
            Directory.CreateSymbolicLink(Path.Combine(_root, Path.GetFileName(dir)), dir);
        }

        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(GameHost.ResourcesRoot, "Ui", "buttons.json")))!;
        change(json);
        File.WriteAllText(Path.Combine(_root, "Ui", "buttons.json"), json.ToJsonString());
        return _root;
    }

    [Fact]
    public void Wrongly_typed_values_keep_their_defaults_alone_and_every_button_and_worker_stays()
    {
        var root = Resources(json =>
        {
            var workers = json["tabs"]![0]!;
            workers["buttons"]![0]!["coins"] = "forty";
            workers["buttons"]![1]!["max"] = true;
            workers["color"] = 12;
            json["tabs"]![1]!["buttons"]!.AsArray().Add(7);
        });
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(GameHost.ResourcesRoot, "Ui", "buttons.json")))!;

        var host = new GameHost(new GameHostOptions { ResourcesRoot = root });
        host.Step(6f);

        var menu = host.Scene.FindFirst<MenuGame>()!;
        var config = HudConfigReader.Parse(File.ReadAllText(Path.Combine(root, "Ui", "buttons.json")), "buttons.json",
            new Engine.Logging.MemoryLog());
        Assert.Equal(
            shipped["tabs"]!.AsArray().Select(t => t!["buttons"]!.AsArray().Count),
            config!.tabs.Select(t => t.buttons.Count));
        Assert.Equal(100UL, config.tabs[0].buttons[0].coins);
        Assert.Equal("bbWorkersNb", config.tabs[0].buttons[0].slot);
        Assert.Equal(100f, config.tabs[0].buttons[1].max);
        // The wrong max on this button must not affect its coins, which still match the shipped
        // file.
        Assert.Equal(shipped["tabs"]![0]!["buttons"]![1]!["coins"]!.GetValue<ulong>(), config.tabs[0].buttons[1].coins);
        Assert.Equal("#3E9B4F", config.tabs[0].color);

        Assert.NotNull(menu.bbWorkersNb);
        Assert.NotEmpty(host.Scene.FindAll<Delvora.Workers.Character>());
        var lines = host.Log.Lines.Where(l => l.Category == HudConfigReader.LOG_CATEGORY).Select(l => l.Message).ToList();
        // One line is expected for each of the four changes: coins, max, color and the stray 7.
        // The direct parse above writes to its own log and adds nothing here.
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.Contains("\"coins\" is \"forty\"", StringComparison.Ordinal));
    }
}
