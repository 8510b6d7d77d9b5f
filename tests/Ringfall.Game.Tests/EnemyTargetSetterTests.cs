/*
 * Exercises EnemyTargetSetter, which gives an enemy either an object to chase or a point to walk
 * to. Load builds a small scene with a safe zone and the setter, and tests then move boxes and
 * bonuses in and out of its reach, one fixed step at a time. The list avaliableTargets holds the
 * candidates and followTarget the current aim: chasing an object leaves its position at zero,
 * wandering leaves its object null. Other tests call GetTarget, SameCell and
 * ChooseRandomTargetPoint directly to pin down their rules.
 */
using System.Numerics;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Ai;
using Ringfall.Game.Match;

namespace Ringfall.Game.Tests;

public sealed class EnemyTargetSetterTests : GameTest
{
    /// <summary>
    /// Lies outside the safe zone and out of reach of a setter near the origin, so objects can be
    /// parked here until a test moves them in.
    /// </summary>
    private static readonly Vector3 s_far = new(100, 0, 100);

    /// <summary>
    /// Assigned while the scene is being built, so it is usable only after the scene has been
    /// loaded.
    /// </summary>
    private EnemyTargetSetter _setter = null!;

    /// <summary>A 30 by 30 safe zone at the origin and the targeting at <paramref name="at"/>; started when <paramref name="start"/>.</summary>
    private void Load(Vector3 at, Action<Scene>? extra = null, bool start = true)
    {
        Runtime.RegisterScene(TestArena, "Targeting", scene =>
        {
            AiFixture.SafeZoneBox(scene, new Vector3(-15, 0, -15), new Vector3(15, 2, 15));
            _setter = AiFixture.Setter(scene, at);
            extra?.Invoke(scene);
        });
        Host.Load(TestArena);
        // Without this frame the setter has not started, so a test can fill the candidate list
        // itself.
        if (start)
        {
            Host.Step();
        }
    }

    private void Step() => Host.Step(1, Runtime.Clock.FixedDeltaTime);

    /// <summary>Candidates straight along x at the given distances from an enemy at the origin.</summary>
    private List<GameObject> CandidatesAt(params float[] distances)
    {
        // The tests that use this put the setter at s_far too, so adding s_far to the position
        // leaves each box exactly d away from it.
        var list = distances.Select((d, i) => AiFixture.BoxAt(Scene, new Vector3(d, 0, 0) + s_far, $"At {d} #{i}")).ToList();
        _setter.avaliableTargets.AddRange(list);
        return list;
    }

    /// <summary>
    /// The first distance is the yardstick and the last larger one wins, not the largest: in 4, 9,
    /// 6 both later ones exceed 4, and index 2 is taken although 9 is farther. In 7, 3, 5 nothing
    /// exceeds 7, so the remembered index stands. A remembered 4 in a list of two falls back to the
    /// last index, 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4f, 2f, 6f, 9f }, 0, 3)]
    [InlineData(new[] { 4f, 9f, 6f }, 0, 2)]
    [InlineData(new[] { 7f, 3f, 5f }, 0, 0)]
    [InlineData(new[] { 7f, 3f, 5f }, 2, 2)]
    [InlineData(new[] { 7f, 3f }, 4, 1)]
    public void GetTarget_takes_the_last_candidate_farther_than_the_first_else_the_remembered_one(float[] distances, int remembered, int expected)
    {
        Load(s_far, start: false);
        var candidates = CandidatesAt(distances);
        _setter.targetID = remembered;

        Assert.Same(candidates[expected], _setter.GetTarget());
        Assert.Equal(expected, _setter.targetID);
    }

    [Fact]
    public void GetTarget_drops_destroyed_candidates_before_it_measures()
    {
        Load(s_far, start: false);
        var candidates = CandidatesAt(1, 4, 9);
        // Destroys the first and the farthest: measuring against the dead first one or choosing
        // the dead last one would both show up as a wrong result.
        Scene.Destroy(candidates[0]);
        Scene.Destroy(candidates[2]);
        Host.Step();

        Assert.Same(candidates[1], _setter.GetTarget());
        Assert.Single(_setter.avaliableTargets);
    }

    [Fact]
    public void Start_up_wanders_to_a_random_point_with_no_object()
    {
        Load(Vector3.Zero);

        var aim = _setter.followTarget;
        Assert.True(aim.isTarget);
        Assert.Null(aim.targetObject);
        // A zero position goes with chasing an object, so a non-zero one shows that a wander point
        // was drawn.
        Assert.NotEqual(Vector3.Zero, aim.position);
        Assert.Equal(0f, aim.position.Y);
    }

    [Fact]
    public void Candidates_enter_once_and_a_chased_object_that_leaves_is_still_chased()
    {
        GameObject box = null!, other = null!;
        Load(Vector3.Zero, scene =>
        {
            box = AiFixture.BoxAt(scene, s_far, "Box");
            other = AiFixture.BoxAt(scene, s_far, "Other");
            // Has a collider but must stay out of the list, which the exact list comparisons below
            // would reveal.
            scene.CreateObject("Not a candidate").AddComponent<Engine.Physics.BoxCollider>();
        });
        // Moved in only after the start, so the entry itself happens under the test's eye.
        box.Transform.Position = new Vector3(2, 0, 0);
        Step();
        Assert.Equal([box], _setter.avaliableTargets);
        Assert.Same(box, _setter.followTarget.targetObject);
        Assert.Equal(Vector3.Zero, _setter.followTarget.position);

        // A second candidate takes the aim; the first one leaving and coming back changes nothing further.
        other.Transform.Position = new Vector3(3, 0, 0);
        Step();
        Assert.Same(other, _setter.followTarget.targetObject);

        other.Transform.Position = s_far;
        Step();
        // Leaving takes the box off the candidate list but does not touch the aim.
        Assert.Equal([box], _setter.avaliableTargets);
        Assert.Same(other, _setter.followTarget.targetObject);
    }

    [Fact]
    public void A_bonus_becomes_a_candidate_about_one_entry_in_four()
    {
        GameObject bonus = null!;
        Load(Vector3.Zero, scene => bonus = AiFixture.BonusAt(scene, s_far));
        // Fresh bonuses are out of sight until they can be picked.
        Host.Run(0.6f);

        const int Entries = 800;
        var taken = 0;
        for (var i = 0; i < Entries; i++)
        {
            bonus.Transform.Position = new Vector3(1, 0, 0);
            Step();
            // Remove both reports whether this entry was taken and empties the list again; a bonus
            // left on it would not count as a new candidate next time.
            if (_setter.avaliableTargets.Remove(bonus))
            {
                taken++;
            }
            // The bonus has to be seen outside for a step, or the next move would not be a fresh
            // entry.
            bonus.Transform.Position = s_far;
            Step();
        }

        // About 200 of the 800 entries are expected; the range allows 168 to 232.
        Assert.InRange(taken / (double)Entries, 0.21, 0.29);
    }

    [Fact]
    public void A_second_volume_of_a_candidate_entering_changes_nothing_not_even_the_aim()
    {
        GameObject box = null!;
        Load(Vector3.Zero, scene => box = AiFixture.BoxAt(scene, new Vector3(2, 0, 0)));
        Step();
        Assert.Same(box, _setter.followTarget.targetObject);
        var elsewhere = new Vector3(4, 0, 4);
        // Aims at a point by hand, so that any renewed choice of the box would be visible.
        _setter.followTarget.SetTarget(elsewhere);

        box.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.3f;
        Step();

        Assert.Equal([box], _setter.avaliableTargets);
        Assert.Equal(elsewhere, _setter.followTarget.position);
        Assert.Null(_setter.followTarget.targetObject);
    }

    /// <summary>
    /// At x = 3 the setter is within 5 of the origin and turns to the other box; at x = 8 it keeps
    /// pointing at the destroyed one.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(8f, false)]
    public void A_lost_aim_is_replaced_at_once_only_within_5_of_the_origin(float x, bool chooses)
    {
        GameObject chased = null!, next = null!;
        Load(new Vector3(x, 0, 0), scene =>
        {
            chased = AiFixture.BoxAt(scene, new Vector3(x + 1, 0, 0), "Chased");
            next = AiFixture.BoxAt(scene, new Vector3(x, 0, 2), "Next");
        });
        Step();
        _setter.followTarget.SetTarget(chased);
        Scene.Destroy(chased);
        Step();
        Step();

        // Far from the origin the aim stays lost (the stuck check moves the enemy on later).
        var aim = _setter.followTarget.targetObject;
        Assert.Equal(chooses, aim.Alive());
        // In the far case the reference is still the destroyed object, so it is the same object
        // yet no longer alive.
        Assert.Same(chooses ? next : chased, aim);
        Assert.Equal(Vector3.Zero, _setter.followTarget.position);
    }

    /// <summary>
    /// Cells come from rounding: 2.6 and 3.4 both give 3, while 2.4 gives 2 and 2.6 gives 3. A half
    /// goes to the even neighbour, so 2.5 gives 2 and shares a cell with 1.6 but not with 2.6, and
    /// 3.5 gives 4 like 4.4.
    /// </summary>
    [Theory]
    [InlineData(2.6f, 3.4f, true)]
    [InlineData(2.4f, 2.6f, false)]
    [InlineData(2.5f, 1.6f, true)]
    [InlineData(3.5f, 4.4f, true)]
    [InlineData(2.5f, 2.6f, false)]
    public void Stuck_means_the_same_floor_cell_with_halves_rounded_to_even(float fromX, float toX, bool stuck)
    {
        // The heights differ widely on purpose: they must not count.
        var from = new Vector3(fromX, 5, 1);
        var to = new Vector3(toX, -3, 1);

        Assert.Equal(stuck, EnemyTargetSetter.SameCell(from, to));
    }

    [Fact]
    public void An_enemy_that_stands_still_gets_a_new_point_at_every_stuck_check_and_drops_its_object()
    {
        GameObject box = null!;
        Load(Vector3.Zero, scene => box = AiFixture.BoxAt(scene, new Vector3(2, 0, 0)));
        Step();
        Assert.Same(box, _setter.followTarget.targetObject);

        // Nothing in this scene moves the setter, so the check finds it in the same cell. The two
        // waits are 1.5 s apart, and each must bring another point.
        StepUntil(1.55);
        var first = _setter.followTarget.position;
        Assert.Null(_setter.followTarget.targetObject);
        Assert.NotEqual(Vector3.Zero, first);

        StepUntil(3.05);
        Assert.NotEqual(first, _setter.followTarget.position);
    }

    /// <summary>
    /// With a radius of max x - 3, the second zone has a circle of 27 around (20, 0, 0), which
    /// covers the whole rectangle, so the rectangle is the limit. In the third the circle of 2
    /// around (1, 1, 0) lies inside the rectangle and is the limit.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Zones => new()
    {
        { new Vector3(-20, 0, -20), new Vector3(20, 4, 20) },
        { new Vector3(10, 0, -5), new Vector3(30, 0, 5) },
        { new Vector3(-3, 0, -8), new Vector3(5, 2, 8) },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void Random_points_lie_on_the_floor_inside_the_rectangle_and_the_circle(Vector3 min, Vector3 max)
    {
        Runtime.RegisterScene(TestArena, "Points", scene =>
        {
            AiFixture.SafeZoneBox(scene, min, max);
            _setter = AiFixture.Setter(scene, Vector3.Zero);
        });
        Host.Load(TestArena);

        for (var i = 0; i < 2000; i++)
        {
            var p = _setter.ChooseRandomTargetPoint();
            Assert.InRange(p.X, min.X, max.X);
            Assert.InRange(p.Z, min.Z, max.Z);
            Assert.Equal(0f, p.Y);
            // The distance is measured in three dimensions, so a raised centre shrinks the usable
            // floor: in the first zone, radius 17 and height 2 leave about 16.9.
            Assert.True(Vector3.Distance(p, SafeZone.Center) < SafeZone.Radius, $"{p} is outside the circle");
        }
        // An error line would mean that a draw had given up instead of finding a point.
        Assert.Empty(Host.LogLines.Of(LogLevel.Error));
    }

    /// <summary>
    /// The first case has radius 5 below a centre at height 6, the second radius -1, so no floor
    /// point can qualify in either.
    /// </summary>
    [Theory]
    [InlineData(8f, 12f)]
    [InlineData(2f, 2f)]
    public void A_circle_that_holds_no_floor_point_ends_the_draw_inside_the_rectangle_with_one_error_line(float halfWidth, float height)
    {
        Host.ExpectErrors();
        // Radius = max x - 3: either no more than the centre's height (half the box's) or not positive.
        Runtime.RegisterScene(TestArena, "No point", scene =>
        {
            AiFixture.SafeZoneBox(scene, new Vector3(-halfWidth, 0, -halfWidth), new Vector3(halfWidth, height, halfWidth));
            _setter = AiFixture.Setter(scene, Vector3.Zero);
        });
        Host.Load(TestArena);
        // Errors logged up to here are skipped below, so the single line must come from the draw.
        var errorsBefore = Host.LogLines.Of(LogLevel.Error).Count();

        var p = _setter.ChooseRandomTargetPoint();

        Assert.InRange(p.X, -halfWidth, halfWidth);
        Assert.InRange(p.Z, -halfWidth, halfWidth);
        Assert.Equal(0f, p.Y);
        Assert.True(_setter.followTarget.isTarget);
        Assert.Equal(["Error in EnemyTargetSetter loop"], Host.LogLines.Of(LogLevel.Error).Skip(errorsBefore));
    }
}
