using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using Xunit;

namespace TwistEndings.TestSupport;

/// <summary>
/// A level played by the names a walkthrough uses: objects by their name anywhere in the level (the
/// playthrough pages to them first), items by their English name in the item table.
/// <c>GameTestHost.Play(1).PickUp("Cupcake").Combine("Cupcake", "Candle").Use("Birthday cake", on: "Grandma").ExpectEnding(0)</c>
/// </summary>
public sealed class Playthrough : IDisposable
{
    private readonly bool _ownsHost;
    private ItemCatalog? _items;
    private EndingCatalog? _endings;

    public Playthrough(GameTestHost game, bool ownsHost = false)
    {
        Game = game;
        _ownsHost = ownsHost;
        _starsBefore = StarsCollected();
    }

    /// <summary>The stars of the star table collected when the playthrough began or at its last ending.</summary>
    private int[] _starsBefore;

    private static int[] StarsCollected() =>
        Enumerable.Range(0, EndingRules.StarCount).Where(s => CQ.LoadGameData("starislock" + s) == 1).ToArray();

    public GameTestHost Game { get; }
    public BagCon Bag => Game.Bag;

    private readonly List<string> _moves = new();

    /// <summary>The moves made so far, in order ("PickUp Cupcake", "Use Scarf on Grandma"): where a long script stopped.</summary>
    public IReadOnlyList<string> Moves => _moves;

    /// <summary>Notes a move (the playthrough's own moves note themselves; a script's helper may add its own).</summary>
    public Playthrough Note(string move)
    {
        _moves.Add(move);
        return this;
    }

    private ItemCatalog Items => _items ??= Game.Host.App.Resources.LoadOrThrow<ItemCatalog>(ItemCatalog.Path);
    private EndingCatalog Endings => _endings ??= Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path);

    /// <summary>The item number of an item's English name: the whole name, or one whole word of it ("Cake" for "Birthday cake").</summary>
    public int Item(string name)
    {
        var exact = Items.Items.Where(i => string.Equals(i.Name.EN_Text, name, StringComparison.OrdinalIgnoreCase)).ToList();
        if (exact.Count == 1) return exact[0].Item;
        var byWord = Items.Items.Where(i => (i.Name.EN_Text ?? "").Split(' ').Contains(name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (byWord.Count == 1) return byWord[0].Item;
        throw new InvalidOperationException($"'{name}' names {(byWord.Count == 0 ? "no" : "more than one")} item of {ItemCatalog.Path}");
    }

    /// <summary>The one shown object of the level with this name, or at this path under the level root.</summary>
    public GameObject Object(string name)
    {
        var level = Game.Level ?? throw new InvalidOperationException("no level is shown");
        if (name.Contains('/')) return Game.Host.Get(Game.P(name));
        var found = Descendants(level).Where(o => o.Name == name && o.ActiveInHierarchy).ToList();
        return found.Count switch
        {
            1 => found[0],
            0 => throw new InvalidOperationException($"the level shows no object named '{name}'"),
            _ => throw new InvalidOperationException($"the level shows {found.Count} objects named '{name}': give a path"),
        };
    }

    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        foreach (var child in root.Children)
        {
            if (child.IsDestroyed) continue;
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    /// <summary>Pages with the arrows until the object is on screen.</summary>
    public Playthrough PageTo(GameObject target)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = Game.Host.ScreenCenterOf(target).X;
            if (x >= 0 && x <= GameScreen.Width) return this;
            Game.Page(x < 0 ? -1 : +1);
        }
        throw new InvalidOperationException($"no page shows '{target.Path}'");
    }

    private string PathOf(GameObject obj) => obj.Path[(Game.Level!.Path.Length + 1)..];

    /// <summary>Pages to the object and taps it.</summary>
    public Playthrough Tap(string name)
    {
        Note("Tap " + name);
        var obj = Object(name);
        PageTo(obj);
        Game.Tap(PathOf(obj));
        return this;
    }

    /// <summary>Pages to a pick-up, taps it and closes the "New item!" card.</summary>
    public Playthrough PickUp(string name)
    {
        Note("PickUp " + name);
        var obj = Object(name);
        PageTo(obj);
        Game.PickUp(PathOf(obj));
        return this;
    }

    /// <summary>Puts two items together in the combine slot (the first, then the second onto it).</summary>
    public Playthrough Combine(string first, string second)
    {
        Note($"Combine {first} and {second}");
        Game.Combine(Item(first));
        Game.Combine(Item(second));
        return this;
    }

    /// <summary>Clicks an item in the bag once, so that the next tap in the level uses it (a second click lets go).</summary>
    public Playthrough Hold(string item)
    {
        Note("Hold " + item);
        Game.Hold(Item(item));
        return this;
    }

    /// <summary>Drags an item onto an object (its drop area when it has one), paging to it first.</summary>
    public Playthrough Use(string item, string on)
    {
        Note($"Use {item} on {on}");
        var target = Object(on);
        var drop = target.Find("DropArea") ?? target;
        PageTo(drop);
        Game.Use(Item(item), PathOf(drop));
        return this;
    }

    /// <summary>
    /// Clicks a mashing bar's button steadily, each press as soon as the bar takes one again, until the bar
    /// is full (the win pose, or the overload pose before the bar's real phase); returns after the presses.
    /// </summary>
    public Playthrough Mash(string name, int maxPresses = 12)
    {
        Note("Mash " + name);
        var button = Object(name);
        PageTo(button);
        var bar = button.GetComponent<YwqzGame>() ?? button.GetComponentInParent<YwqzGame>()
            ?? throw new InvalidOperationException($"'{name}' is no mashing bar's button");
        for (var press = 0; press < maxPresses && !bar.isOver; press++)
        {
            Game.Host.RunUntil(() => bar.iscan || bar.isOver, 600, $"'{name}' takes a press again");
            Game.Tap(PathOf(button));
            if (bar.isOver || (bar.g3?.ActiveSelf ?? false)) break; // won, or overloaded (the bar drains from full)
        }
        return this;
    }

    /// <summary>
    /// Presses on an object and draws a line, as a finger does, to another object's centre (or a point
    /// <paramref name="missBy"/> screen pixels from it), lets go there and waits for what the line starts.
    /// </summary>
    public Playthrough DrawLine(string from, string to, Vector2 missBy = default)
    {
        Note($"DrawLine {from} to {to}" + (missBy == default ? "" : $" missing by {missBy}"));
        var start = Object(from);
        var end = Object(to);
        PageTo(start);
        Game.Host.DragAt(Game.Host.ScreenCenterOf(start), Game.Host.ScreenCenterOf(end) + missBy, steps: 12);
        Game.Settle();
        return this;
    }

    /// <summary>
    /// Drags a slider's handle (or presses its track where it has none) along the track to
    /// <paramref name="along"/> of its length (0 the start, 1 the end) and lets go there.
    /// </summary>
    public Playthrough Slide(string name, float along)
    {
        Note($"Slide {name} to {along:0.##}");
        var slider = Object(name).GetComponent<Slider>() ?? throw new InvalidOperationException($"'{name}' is no slider");
        PageTo(slider.GameObject);
        var track = Game.Host.ScreenCenterOf(slider.GameObject);
        var size = slider.Transform.LocalRect;
        var offset = (Math.Clamp(along, 0, 1) - 0.5f) * (slider.Vertical ? size.Height : size.Width);
        var to = track + (slider.Vertical ? new Vector2(0, offset) : new Vector2(offset, 0));
        var from = slider.Handle.IsAlive() ? Game.Host.ScreenCenterOf(slider.Handle!) : track;
        Game.Host.DragAt(from, to, steps: 8);
        Game.Settle();
        return this;
    }

    /// <summary>Types on the keyboard into the field that has the focus (committed text, as a Latin keyboard types).</summary>
    public Playthrough Type(string text)
    {
        Note($"Type \"{text}\"");
        Game.Host.TypeText(text);
        return this;
    }

    /// <summary>Types through the input method: <paramref name="keys"/> composed one by one (pinyin), then <paramref name="committed"/>.</summary>
    public Playthrough TypeComposed(string keys, string committed)
    {
        Note($"TypeComposed {keys} as {committed}");
        Game.Host.TypeComposed(keys, committed);
        return this;
    }

    /// <summary>Reads a dialogue to its end.</summary>
    public Playthrough Read()
    {
        Note("Read");
        Game.ReadDialogue();
        return this;
    }

    /// <summary>Lets a number of seconds pass (a drawer opening, an animation).</summary>
    public Playthrough Wait(double seconds)
    {
        Note($"Wait {seconds:0.##} s");
        Game.Host.AdvanceSeconds(seconds);
        return this;
    }

    /// <summary>Any check on the way ("the cake is in the bag").</summary>
    public Playthrough Expect(Action<Playthrough> check)
    {
        check(this);
        return this;
    }

    /// <summary>Whether an item is in the bag, its combine slot included.</summary>
    public bool Holds(string item) => Bag.items.Append(Bag.hcItem).Contains(Item(item));

    /// <summary>
    /// Waits for the result panel and checks it is the ending's: won or failed as the ending table says,
    /// with the ending and its star recorded. An ending that carries no star (the finale's: its level
    /// lists none) must leave the stars the selection counts as they were.
    /// </summary>
    public Playthrough ExpectEnding(int ending)
    {
        var row = Endings.Find(ending) ?? throw new InvalidOperationException($"ending {ending} is not in {EndingCatalog.Path}");
        Assert.Equal(row.Win ? "win" : "fail", Game.AwaitResult());
        Assert.Equal(1, CQ.LoadGameData("endislock" + ending));
        if (SelectPageManager.StarsOf(row.Level).Contains(row.Star))
            Assert.Equal(1, CQ.LoadGameData("starislock" + row.Star));
        else
        {
            Assert.True(row.Star >= EndingRules.StarCount, $"ending {ending} names star {row.Star}, which its level does not list");
            Assert.Equal(_starsBefore, StarsCollected());
        }
        _starsBefore = StarsCollected();
        return this;
    }

    public void Dispose()
    {
        if (_ownsHost) Game.Dispose();
    }
}
