/*
 * Checks that shaking a transform's position, rotation or scale stays within its strength, fades
 * when asked to and puts the start value back exactly. Read and Start hide which property is
 * shaken, so a single theory covers the three kinds by measuring the offset from the start after
 * every frame. The remaining tests record a shake frame by frame to compare seeds, or check that
 * snapping leaves no fractions. SecondWorld runs the same shake in a world of its own to show that
 * unseeded shakes are repeatable.
 */
using System.Numerics;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Runtime.Tests.Tweening;

public class ShakeTests : TweenWorld
{
    private const float Frame60 = 1f / 64f; // a binary fraction close to a 60 Hz frame

    public enum Kind { Position, Rotation, Scale }

    public static TheoryData<Kind, float, float, float, int, float, bool> Shakes => new()
    {
        // kind, duration, strength x, strength y (rotation: degrees in x), vibrato, randomness, fade out
        { Kind.Position, 2f, 10, 50, 10, 90, true },    // the screen shake of the puzzle levels
        { Kind.Position, 0.3f, 2, 2, 20, 90, true },    // the page marker shaking at the last page
        { Kind.Position, 1f, 5, 5, 30, 0, false },
        { Kind.Position, 1f, 5, 5, 30, 180, true },
        { Kind.Rotation, 1f, 30, 0, 15, 90, true },
        { Kind.Scale, 0.5f, 0.25f, 0.5f, 10, 45, true },
    };

    /// <summary>
    /// Puts the chosen property into a vector, with unused axes at 0, so the same range checks fit
    /// all three kinds.
    /// </summary>
    private static Vector3 Read(RectTransform t, Kind kind) => kind switch
    {
        Kind.Position => t.LocalPosition,
        Kind.Rotation => new Vector3(t.Rotation, 0, 0),
        _ => new Vector3(t.Scale, 0),
    };

    /// <summary>
    /// Rotation takes a single strength, so sy is ignored for it. A null seed leaves the choice of
    /// seed to the tween code.
    /// </summary>
    private static Tween Start(RectTransform t, Kind kind, float duration, float sx, float sy, int vibrato, float randomness, bool fadeOut, int? seed = null) => kind switch
    {
        Kind.Position => t.DOShakePosition(duration, new Vector3(sx, sy, 0), vibrato, randomness, false, fadeOut, seed),
        Kind.Rotation => t.DOShakeRotation(duration, sx, vibrato, randomness, fadeOut, seed),
        _ => t.DOShakeScale(duration, new Vector2(sx, sy), vibrato, randomness, fadeOut, seed),
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void A_shake_stays_within_its_strength_dies_down_and_ends_exactly_where_it_began(
        Kind kind, float duration, float sx, float sy, int vibrato, float randomness, bool fadeOut)
    {
        var obj = Obj();
        var t = obj.Transform;
        // Uneven start values expose a shake that takes its offsets off again at the end, because
        // rounding could leave a small remainder.
        t.LocalPosition = new Vector3(100.3f, -20.7f, 0);
        t.Rotation = 12.5f;
        t.Scale = new Vector2(1.1f, 0.9f);
        var start = Read(t, kind);
        var strength = kind == Kind.Rotation ? new Vector3(sx, 0, 0) : new Vector3(sx, sy, 0);

        var tween = Start(t, kind, duration, sx, sy, vibrato, randomness, fadeOut);
        var maxEarly = 0f;
        var maxLate = 0f;
        var moved = false;
        // Rounded up so that the last frame reaches or passes the end: 0.3 s is 19.2 frames, so 20
        // are run.
        var frames = (int)Math.Ceiling(duration / Frame60);
        for (var i = 0; i < frames; i++)
        {
            Frame(Frame60);
            var off = Read(t, kind) - start;
            // The small tolerance allows for float digits lost when the start is subtracted from
            // the position.
            Assert.InRange(MathF.Abs(off.X), 0, strength.X + 1e-3f);
            Assert.InRange(MathF.Abs(off.Y), 0, strength.Y + 1e-3f);
            Assert.InRange(MathF.Abs(off.Z), 0, 1e-3f);
            // The larger offset of the two axes as a share of its strength. An axis without
            // strength counts as 0, which avoids dividing by zero for rotation.
            var rel = Math.Max(strength.X > 0 ? MathF.Abs(off.X) / strength.X : 0, strength.Y > 0 ? MathF.Abs(off.Y) / strength.Y : 0);
            if (off != Vector3.Zero) moved = true;
            var progress = (i + 1) * Frame60 / duration;
            // Only the first half and the last fifth are measured; the stretch between them is
            // left out because a fading shake may lie on either side of the limit there.
            if (progress < 0.5f) maxEarly = Math.Max(maxEarly, rel);
            else if (progress > 0.8f) maxLate = Math.Max(maxLate, rel);
        }
        Assert.True(moved);
        Assert.Equal(start, Read(t, kind)); // exactly
        Assert.Equal(TweenEnd.Completed, tween.EndReason);
        if (fadeOut) Assert.True(maxLate <= 0.3f, $"late shake {maxLate} should have died down");
        else Assert.True(maxLate > 0.3f, "without fade-out the shake keeps its strength");
        Assert.True(maxEarly > 0.3f);
    }

    /// <summary>
    /// Uses a new object each time and 64 frames of 1/64 s, exactly the one second of the shake, so
    /// it has ended before the next recording begins.
    /// </summary>
    private List<Vector3> Record(int? seed, Kind kind = Kind.Position)
    {
        var t = Obj().Transform;
        Start(t, kind, 1f, 10, 10, 20, 90, true, seed);
        var list = new List<Vector3>();
        for (var i = 0; i < 64; i++)
        {
            Frame(Frame60);
            list.Add(Read(t, kind));
        }
        return list;
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake_and_other_seeds_differ()
    {
        Assert.Equal(Record(7), Record(7));
        Assert.NotEqual(Record(7), Record(8));
    }

    [Fact]
    public void Shakes_without_a_seed_repeat_from_one_run_to_the_next()
    {
        var first = Record(null);
        var second = Record(null);
        // Unseeded shakes in one world must differ, or objects shaken one after another would move
        // alike.
        Assert.NotEqual(first, second); // two shakes in one run differ...

        using var other = new SecondWorld();
        // Equality requires the unseeded choice to depend on state that begins anew with each
        // world, not on the clock or on a counter shared between worlds.
        Assert.Equal(first, other.Record()); // ...but a fresh world gives the same first shake
    }

    private sealed class SecondWorld : TweenWorld
    {
        public List<Vector3> Record()
        {
            var t = Obj().Transform;
            // The arguments have to match those Record passes through Start above, or the two
            // recordings could not be equal.
            t.DOShakePosition(1f, new Vector3(10, 10, 0), 20, 90, false, true);
            var list = new List<Vector3>();
            for (var i = 0; i < 64; i++)
            {
                Frame(1f / 64f);
                list.Add(t.LocalPosition);
            }
            return list;
        }
    }

    [Fact]
    public void Snapping_keeps_the_offsets_whole()
    {
        var t = Obj().Transform;
        t.DOShakePosition(1f, new Vector3(10, 10, 0), 20, 90, snapping: true);
        var fractional = 0;
        for (var i = 0; i < 64; i++)
        {
            Frame(Frame60);
            var p = t.LocalPosition;
            // The object starts at 0, so its position is the offset itself and has to be a whole
            // number in every frame.
            if (p.X != MathF.Round(p.X) || p.Y != MathF.Round(p.Y)) fractional++;
        }
        Assert.Equal(0, fractional);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }
}
