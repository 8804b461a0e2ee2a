/*
 * Checks the array helpers and Utils.CreateChild on small hand-made inputs. Tests that shuffle
 * build a FrameFixture first, because its host seeds the game's random source with 7 and so makes
 * every run repeat; the removal tests draw nothing random and do without one.
 */
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class ArrayExtensionsTests
{
    private sealed class Part : OMBehaviour;

    [Fact]
    public void RandomSelf_shuffles_in_place_into_a_permutation_and_leaves_short_arrays_alone()
    {
        using var f = new FrameFixture();
        var items = Enumerable.Range(0, 20).ToArray();

        var shuffled = items.RandomSelf();

        Assert.Same(items, shuffled);
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());
        // A fair shuffle may return the starting order; the fixed seed makes the outcome
        // repeatable, so this check cannot fail now and then.
        Assert.NotEqual(Enumerable.Range(0, 20), shuffled);
        Assert.Equal([42], new[] { 42 }.RandomSelf());
        Assert.Empty(Array.Empty<int>().RandomSelf());
    }

    [Fact]
    public void Shuffles_follow_the_game_seed()
    {
        // Each call builds its own fixture, which starts the random sequence again from the seed.
        // Sharing one fixture would let the second shuffle continue the sequence.
        int[] Run()
        {
            using var f = new FrameFixture();
            return Enumerable.Range(0, 10).ToArray().RandomSelf();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Random_shuffles_a_copy_and_keeps_the_original()
    {
        using var f = new FrameFixture();
        var items = Enumerable.Range(0, 20).ToArray();

        var copy = items.Random();

        Assert.NotSame(items, copy);
        Assert.Equal(Enumerable.Range(0, 20), items);
        Assert.Equal(Enumerable.Range(0, 20), copy.Order());
    }

    [Theory]
    [InlineData(0, new[] { 2, 3 })]
    [InlineData(1, new[] { 1, 3 })]
    [InlineData(2, new[] { 1, 2 })]
    public void RemoveAt_returns_a_new_array_without_that_element(int index, int[] expected)
    {
        int[] items = [1, 2, 3];
        Assert.Equal(expected, items.RemoveAt(index));
        Assert.Equal([1, 2, 3], items);
    }

    [Fact]
    public void RemoveDisable_keeps_the_enabled_components_in_order()
    {
        var parts = new[] { new Part(), new Part(), new Part(), new Part() };
        var holder = new Engine.Scene.GameObject("Parts");
        foreach (var part in parts)
        {
            holder.AddComponent(part);
        }

        // Switching off items 1 and 3 leaves 0 and 2, which are not neighbours, so both filtering
        // and order are tested.
        parts[1].Enabled = false;
        parts[3].Enabled = false;
        Assert.Equal([parts[0], parts[2]], parts.RemoveDisable());
    }

    [Fact]
    public void CreateChild_makes_a_named_child_that_keeps_its_world_placement()
    {
        using var f = new FrameFixture();
        var parent = f.AddRoot("Map", new Part()).Transform;
        // Moved off the origin so that a child with a zero local position would land at (5, 1, -2)
        // and fail the last check.
        parent.Position = new System.Numerics.Vector3(5, 1, -2);

        var child = Utils.CreateChild(parent, "Cubes");

        Assert.Equal("Cubes", child.Name);
        Assert.Same(parent, child.Transform.Parent);
        Assert.Same(f.Scene, child.Scene);
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.Position);
    }
}
