using Delvora.Engine.Scene;
using Delvora.Engine.UI;

namespace Delvora.Desktop.Window;

/// <summary>What Esc closes when no help card is open: the close or back button of the panel drawn on top, that is
/// the last usable button named as one ("Close", "BtClose", "Back", "bBack", "CloseButton" ...) in the order the
/// canvases and their children are drawn.</summary>
public static class EscapeTarget
{
    private static readonly string[] Prefixes = ["bt", "b", "button"];
    private static readonly string[] Words = ["close", "back"];

    public static Button? Find(Scene scene)
    {
        var canvases = scene.FindAll<UiCanvas>();
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        Button? top = null;
        foreach (var canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Visit(canvas.Transform, ref top);
            }
        }

        return top;
    }

    /// <summary>True for names that say close or back (after an optional "b"/"bt"/"button" prefix), not for names
    /// that merely begin with those letters ("Background").</summary>
    public static bool IsCloseName(string name)
    {
        var n = name.ToLowerInvariant();
        foreach (var prefix in Prefixes)
        {
            if (n.StartsWith(prefix, StringComparison.Ordinal) && Matches(n[prefix.Length..]))
            {
                return true;
            }
        }

        return Matches(n);
    }

    private static bool Matches(string rest)
    {
        foreach (var word in Words)
        {
            if (rest == word || rest == word + "button" || rest.StartsWith(word + "_", StringComparison.Ordinal)
                || rest.StartsWith(word + "-", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static void Visit(Transform t, ref Button? top)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        if (t.GameObject.GetComponent<Button>() is { IsUsable: true } button && IsCloseName(t.GameObject.Name))
        {
            top = button;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), ref top);
        }
    }
}
