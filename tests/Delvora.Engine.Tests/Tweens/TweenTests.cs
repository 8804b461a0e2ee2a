/*
 * Checks tweens on transforms, materials and plain floats, and the sequences that chain them:
 * easing, delay, callbacks, killing and exact end values. A test creates a tween through an
 * extension method or the scene's Tweens, then steps the scene, which advances it. Steps are
 * mostly 0.1 s, so a value part-way can be worked out by hand. Tests that check the end run a
 * frame or more past it, because summed float steps may fall just short of the duration. Each test
 * gets its own scene and target.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;
using Delvora.Engine.Tweens;

namespace Delvora.Engine.Tests.Tweens;

public sealed class TweenTests
{
    private readonly Engine.Scene.Scene _scene = TestScenes.New();
    private readonly Transform _t;

    public TweenTests() => _t = _scene.CreateObject("target").Transform;

    /// <summary>
    /// Compares by distance, since a direction computed from a rotation carries rounding error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Value_follows_its_ease_and_ends_exactly_on_target(Ease ease, float atHalf)
    {
        _t.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(ease);
        _scene.Run(5, 0.1f);
        // For OutQuad at half time, 1 - (1 - 0.5)² = 0.75, so X is 7.5.
        Assert.Equal(atHalf * 10f, _t.LocalPosition.X, 3);
        _scene.Run(6, 0.1f);
        // Compared without tolerance: the last write must be the target itself, not an eased value
        // close to it.
        Assert.Equal(new Vector3(10, 0, 0), _t.LocalPosition);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, _t.TweenScale(Vector3.One, 1f).Ease);
    }

    [Fact]
    public void Delay_holds_the_start_value_which_is_read_when_playing_begins()
    {
        var played = 0;
        _t.TweenPosition(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnPlay(() => played++);
        _scene.Step(0.1f);
        // Moved during the delay, after creation. A start read at creation would be 0 and give 2
        // at the end of the test, not 3.
        _t.Position = new Vector3(0, 2, 0);
        _scene.Run(3, 0.1f);
        Assert.Equal(0, played);
        Assert.Equal(2f, _t.Position.Y, 4);
        _scene.Run(6, 0.1f); // 0.5 s into its run: half-way from 2 to 4
        Assert.Equal(1, played);
        Assert.Equal(3f, _t.Position.Y, 3);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void Tween_runs_on_game_or_real_time(bool realTime, float progressAfterHalfRealSecond)
    {
        _scene.Clock.TimeScale = 2f;
        _t.TweenScaleY(2f, 1f).SetEase(Ease.Linear).SetRealTime(realTime);
        // Set before the first step, so the run goes from 0 to 2. Half a real second at scale 2 is
        // a full game second (Y = 2), or half the run on real time (Y = 1).
        _t.LocalScale = new Vector3(1, 0, 1);
        _scene.Run(5, 0.1f);
        Assert.Equal(progressAfterHalfRealSecond * 2f, _t.LocalScale.Y, 3);
    }

    [Fact]
    public void Callbacks_fire_play_once_update_each_frame_complete_once()
    {
        var calls = new List<string>();
        _t.TweenScale(Vector3.Zero, 0.3f).OnPlay(() => calls.Add("play")).OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete"));
        _scene.Run(6, 0.1f);
        // Three 0.1 s frames fill the 0.3 s; the last one updates before it completes, and the
        // three frames after it add nothing.
        Assert.Equal(["play", "update", "update", "update", "complete"], calls);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes()
    {
        var completed = 0;
        var a = _t.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        _scene.Run(3, 0.1f);
        a.Kill();
        _scene.Run(10, 0.1f);
        // Three tenths of the way to 10; the ten frames after the kill move nothing.
        Assert.Equal(3f, _t.LocalPosition.X, 3);
        Assert.Equal(0, completed);

        var b = _t.TweenLocalPosition(new Vector3(20, 0, 0), 1f).OnComplete(() => completed++);
        _scene.Step(0.1f);
        // Killed after 0.1 s of 1 s: the value jumps to 20 and OnComplete runs inside the call. A
        // second kill finds the tween finished and does nothing.
        b.Kill(complete: true);
        Assert.Equal(20f, _t.LocalPosition.X);
        Assert.Equal(1, completed);
        b.Kill(complete: true);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Kill_all_of_a_target_leaves_other_targets_running()
    {
        var other = _scene.CreateObject("other").Transform;
        _t.TweenLocalPosition(new Vector3(1, 0, 0), 1f);
        _t.TweenScale(Vector3.Zero, 1f);
        other.TweenLocalPosition(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        // Returns how many tweens it killed. Neither has been stepped yet, and both still reach
        // their end values.
        Assert.Equal(2, _t.KillTweens(complete: true));
        Assert.Equal(new Vector3(1, 0, 0), _t.LocalPosition);
        Assert.Equal(Vector3.Zero, _t.LocalScale);
        _scene.Run(5, 0.1f);
        Assert.Equal(0.5f, other.LocalPosition.X, 3);
    }

    [Fact]
    public void Tween_dies_with_its_target_without_completing()
    {
        var completed = false;
        var tween = _t.TweenLocalPosition(new Vector3(1, 0, 0), 1f).OnComplete(() => completed = true);
        _scene.Step(0.1f);
        _scene.Destroy(_t.GameObject);
        // Runs 2 s, past the 1 s duration, so a tween that survived its target would have
        // completed by now.
        _scene.Run(20, 0.1f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Rotation_takes_the_short_way_or_turns_beyond_360()
    {
        _t.LocalEulerAngles = new Vector3(0, 350, 0);
        _t.TweenLocalRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        _scene.Run(5, 0.1f);
        // From 350 to 10 is 20 degrees the short way, so half-way is 360, read as 0; the long way
        // would pass 180.
        Assert.Equal(0f, _t.LocalEulerAngles.Y, 2);

        // Lets the first rotation finish, so that two tweens do not write the same angle below.
        _scene.Run(6, 0.1f);
        _t.LocalEulerAngles = Vector3.Zero;
        var angles = new List<float>();
        _t.TweenLocalRotation(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => angles.Add(_t.LocalEulerAngles.Y));
        _scene.Run(11, 0.1f);
        // Two full turns: the angle wraps past 360 once mid-way and ends back at 0.
        Assert.Equal(144f, angles[1], 1);
        // Sixth update: 0.6 of 720 is 432, which reads as 72.
        Assert.Equal(72f, angles[5], 1);
        Assert.Equal(0f, _t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Jump_arcs_above_the_line_and_lands_on_target()
    {
        var heights = new List<float>();
        _t.TweenJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => heights.Add(_t.Position.Y));
        _scene.Run(11, 0.1f);
        Assert.Equal(2f, heights[4], 3); // the top, half-way
        // The first nine updates are in flight; the tenth is the landing, where the height may be
        // 0.
        Assert.True(heights.Take(9).All(h => h > 0));
        Assert.Equal(new Vector3(4, 0, 0), _t.Position);
    }

    [Fact]
    public void Look_at_turns_about_the_vertical_to_face_the_target()
    {
        _t.TweenLookAt(new Vector3(5, 3, 0), 0.5f);
        _scene.Run(6, 0.1f);
        // The target is 3 higher than the object, yet the result is level: height is left out of
        // the turn.
        Near(Vector3.UnitX, _t.Forward);
    }

    [Fact]
    public void Material_colour_and_tiling_animate_with_their_owner()
    {
        var material = new Material("m", Color.Black);
        // A material is not a scene object, so the call names the GameObject that owns the tween.
        material.TweenColor(Color.White, 1f, _t.GameObject).SetEase(Ease.Linear);
        material.TweenTiling(new Vector2(1, 5), 1f, _t.GameObject).SetEase(Ease.Linear);
        _scene.Run(5, 0.1f);
        Assert.Equal(0.5f, material.Color.R, 3);
        Assert.Equal(3f, material.Tiling.Y, 3);
    }

    [Fact]
    public void Float_tween_outside_any_object_runs_to_its_end()
    {
        var value = 0f;
        // Reads and writes through the two delegates. The end at 0.35 s falls inside the fourth
        // frame, which must not overshoot 8.
        _scene.Tweens.To(() => value, v => value = v, 8f, 0.35f);
        _scene.Run(5, 0.1f);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void Sequence_appends_joins_waits_and_calls_back_in_timeline_order()
    {
        var log = new List<string>();
        var other = _scene.CreateObject("other").Transform;
        var seq = _scene.Tweens.Sequence(_t.GameObject);
        // Timeline: move and scale together from 0 to 0.3 s, a gap to 0.5 s, the callback there,
        // then the last move to 0.8 s. Join starts with the tween appended before it and so adds
        // no length here.
        seq.Append(_t.TweenLocalPosition(new Vector3(1, 0, 0), 0.3f).OnComplete(() => log.Add($"move@{_scene.Clock.Time:0.0}")))
            .Join(other.TweenScale(Vector3.Zero, 0.3f).OnComplete(() => log.Add($"scale@{_scene.Clock.Time:0.0}")))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add($"callback@{_scene.Clock.Time:0.0}"))
            .Append(_t.TweenLocalPosition(new Vector3(1, 5, 0), 0.3f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add($"done@{_scene.Clock.Time:0.0}"));
        Assert.Equal(0.8f, seq.Duration, 4);

        _scene.Run(6, 0.1f);
        Assert.Equal(5f / 3f, _t.LocalPosition.Y, 3); // a third into the last move
        _scene.Run(4, 0.1f);
        Assert.Equal(["move@0.3", "scale@0.3", "callback@0.5", "done@0.8"], log);
        Assert.Equal(new Vector3(1, 5, 0), _t.LocalPosition);
        Assert.Equal(Vector3.Zero, other.LocalScale);
    }

    [Fact]
    public void Sequence_children_reach_their_exact_end_even_with_uneven_frames()
    {
        var completed = 0;
        var seq = _scene.Tweens.Sequence(_t.GameObject);
        for (var i = 1; i <= 7; i++)
        {
            seq.Append(_t.TweenLocalPosition(new Vector3(i * 0.1f, 0, 0), 0.1f).OnComplete(() => completed++));
        }

        for (var i = 0; i < 100 && seq.IsActive; i++)
        {
            // Frames of about 16.7, 17.7 and 18.7 ms make child boundaries fall inside frames,
            // where the leftover time has to pass to the next child. The 100-frame limit, about
            // 1.8 s, stops a sequence that never ends.
            _scene.Step(1f / 60f + i % 3 * 0.001f);
        }

        Assert.Equal(7, completed);
        Assert.Equal(0.7f, _t.LocalPosition.X, 5);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_finishes_its_children()
    {
        var seq = _scene.Tweens.Sequence(_t.GameObject);
        var called = false;
        seq.Append(_t.TweenLocalPosition(new Vector3(3, 0, 0), 1f)).AppendCallback(() => called = true);
        _scene.Step(0.1f);
        // At 0.1 s the callback, placed at 1 s, has not run; completing has to carry the whole
        // timeline to its end, not just the move.
        _t.KillTweens(complete: true);
        Assert.Equal(new Vector3(3, 0, 0), _t.LocalPosition);
        Assert.True(called);
    }
}
