/*
 * Checks that the scene's list of renderers agrees with a fresh walk of the active tree. One scene
 * goes through deactivating, disabling, copying and destroying, and after each group of changes a
 * local helper steps a frame and compares the two sets. Fixed counts are asserted as well, so two
 * sets that are wrong in the same way can't pass.
 */
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;

namespace Delvora.Engine.Tests.Rendering;

public sealed class RendererSetTests
{
    /// <summary>The set always holds exactly the renderers a walk of the active tree would find enabled.</summary>
    [Fact]
    public void Holds_the_active_enabled_renderers_through_their_lifecycle()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("Parent");
        var a = scene.CreateObject("A", parent.Transform).AddComponent<Renderer>();
        var b = scene.CreateObject("B").AddComponent<Renderer>();
        var template = new GameObject("Template");
        template.AddComponent<Renderer>();

        void Check()
        {
            scene.Step(0.016f);
            var walked = scene.FindAll<Renderer>().Where(r => r.Enabled).ToHashSet();
            var listed = scene.Renderers.Items.ToArray();
            // Set equality ignores repeats, so the length check is what catches a renderer listed
            // twice.
            Assert.Equal(walked.Count, listed.Length);
            Assert.True(walked.SetEquals(listed));
        }

        Check();
        Assert.Equal(2, scene.Renderers.Count);
        parent.SetActive(false);
        Check();
        b.Enabled = false;
        Check();
        Assert.Equal(0, scene.Renderers.Count);
        parent.SetActive(true);
        b.Enabled = true;
        var c1 = scene.Instantiate(template);
        var c2 = scene.Instantiate(c1);
        Check();
        // a, b and the two copies make 4; the template's own renderer was not added to the scene.
        Assert.Equal(4, scene.Renderers.Count);
        scene.Destroy(a.GameObject);
        scene.Destroy(c1);
        Check();
        Assert.Equal(2, scene.Renderers.Count);
        Assert.Contains(c2.GetComponent<Renderer>()!, scene.Renderers.Items.ToArray());
    }
}
