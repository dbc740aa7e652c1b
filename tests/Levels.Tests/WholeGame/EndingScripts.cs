namespace TwistEndings.Levels.Tests.WholeGame;

/// <summary>One ending as the whole-game run plays it: its level, and the moves from the level's start to its card.</summary>
public sealed record EndingScript(int Level, int Ending, Action<Playthrough> Moves)
{
    public override string ToString() => $"level {Level}, ending {Ending}";
}

/// <summary>
/// Every ending of levels 1 to 24 in the order of the selection's star table (a level's stars in their popup
/// order), each played by the first walkthrough of that ending in the level's own tests, so that a change to
/// a level's walkthrough reaches this run too. Where one save that has already seen the earlier endings
/// needs other moves, or an item would otherwise never reach the item gallery, the entry says so.
/// </summary>
public static class EndingScripts
{
    public static IReadOnlyList<EndingScript> Levels1To24 { get; } =
    [
        ..Level(1, Level1Tests.Endings(), w => (w.Ending, w.Moves), 0, 1, 2),
        ..Level(2, Level2Tests.Endings(), w => (w.Ending, w.Moves), 3, 4, 5),
        ..Level(3, Level3Tests.Endings(), w => (w.Ending, w.Moves), 6, 7, 8),
        ..Level(4, Level4Tests.Endings(), w => (w.Ending, w.Moves), 9, 10, 11),
        ..Level(5, Level5Tests.Endings(), w => (w.Ending, w.Moves), 12, 13, 14), // typed in English, the run's language
        ..Level(6, Level6Tests.Endings(), w => (w.Ending, w.Moves), 15, 16, 17),
        ..Level(7, Level7Tests.Endings(), w => (w.Ending, w.Moves), 18, 19),
        ..Level(8, Level8Tests.Endings(), w => (w.Ending, w.Moves), 20, 21, 22, 65),
        ..Level(9, Level9Tests.Endings(), w => (w.Ending, w.Moves), 23, 24),
        ..Level(10, Level10Tests.Endings(), w => (w.Ending, w.Moves), 25, 26),
        // the missed bus has already lost a Monday: the calendar's corner is curled, no need to oversleep first
        ..Level(11, Level11Tests.Endings(), w => (w.Ending, w.Moves), 29, 62),
        new(11, 63, p => p.Tap("CalendarCorner")),
        ..Level(11, Level11Tests.Endings(), w => (w.Ending, w.Moves), 64),
        ..Level(12, Level12Tests.Endings(), w => (w.Ending, w.Moves), 27, 28),
        ..Level(13, Level13Tests.Endings(), w => (w.Ending, w.Moves), 30, 31, 32),
        // each visit starts with the paperclip's "New item!" card
        ..Level(14, Level14Tests.Endings(), w => (w.Ending, p => w.Moves(p.Take())), 33, 34, 35),
        ..Level(15, Level15Tests.Endings(), w => (w.Ending, w.Moves), 36, 37, 38),
        ..Level(16, Level16Tests.Endings(), w => (w.Ending, w.Moves), 39, 40, 66),
        ..Level(17, Level17Tests.Endings(), w => (w.Ending, w.Moves), 41, 42),
        ..Level(18, Level18Tests.Endings(), w => (w.Ending, w.Moves), 43, 44, 45, 46),
        ..Level(19, Level19Tests.Endings(), w => (w.Ending, w.Moves), 47, 48, 49),
        ..Level(20, Level20Tests.Endings(), w => (w.Ending, w.Moves), 50, 51, 52),
        // the servants need no dumplings, but the item gallery wants them: the cook's basket first
        ..Level(21, Level21Tests.Endings(), w => (w.Ending, w.Ending == 53 ? p => w.Moves(p.PickUp("Basket")) : w.Moves), 53, 54, 55),
        ..Level(22, Level22Tests.Endings(), w => (w.Ending, w.Moves), 56, 57, 58, 59),
        ..Level(23, Level23Tests.Endings(), w => (w.Ending, w.Moves), 60),
        new(24, 61, p => p.PickUp("Net").Use("Net", on: "Bulb")),
    ];

    /// <summary>The finale's two endings, the party first: the red button then wipes what the friends' levels remembered.</summary>
    public static IReadOnlyList<EndingScript> Finale { get; } =
        [..Level(25, Level25Tests.Endings(), w => (w.Ending, w.Moves), 67, 68)];

    /// <summary>The given endings of a level, in that order, each with the first walkthrough its tests give for it.</summary>
    private static IEnumerable<EndingScript> Level<T>(int level, TheoryData<T> walkthroughs, Func<T, (int Ending, Action<Playthrough> Moves)> read, params int[] endings)
    {
        var known = walkthroughs.Cast<object[]>().Select(row => read((T)row[0])).ToList();
        foreach (var ending in endings)
        {
            var found = known.FirstOrDefault(w => w.Ending == ending);
            if (found.Moves == null) throw new InvalidOperationException($"level {level}'s tests have no walkthrough of ending {ending}");
            yield return new EndingScript(level, ending, found.Moves);
        }
    }
}
