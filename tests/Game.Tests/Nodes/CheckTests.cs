/*
 * Runs the puzzle checks against objects loaded from the Fixtures/Checks content. The constructor
 * loads and starts a NodeWorld; tests find components by path with Get, set their fields or tap
 * through the host, then call Check() directly. Letter taps take the pointer's way through the
 * scene and fill the record that the click order, follow and include/exclude tests depend on.
 * xUnit creates a new instance for each theory row, so every row begins with a freshly loaded
 * world and an empty record.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>Each check's truth table, on the checks fixture; the tap record is filled by real taps.</summary>
public class CheckTests : IDisposable
{
    private readonly NodeWorld _w = new();
    private readonly GameObject _root;

    public CheckTests()
    {
        _root = _w.Load("Fixtures/Checks");
        _w.Start();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A missing object and a missing component end in the same exception, which names the type and
    /// the path, so a renamed fixture object is reported here and not as a null later on.
    /// </summary>
    private T Get<T>(string path) where T : class =>
        _root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    private ClickOrderCheck Record => Get<ClickOrderCheck>("Record");

    /// <summary>Taps the letters in order ("-" taps the clear button).</summary>
    private void TapLetters(string letters)
    {
        foreach (var letter in letters)
        {
            // Each character is the name of an object under Checks, apart from '-': "XABC-ABC"
            // taps four letters, Clear, then three letters. Settling after each tap lets its run
            // finish first, which keeps the recorded order equal to the typed one.
            _w.Host.Tap("SceneCanvas/Level/Checks/" + (letter == '-' ? "Clear" : letter.ToString()));
            _w.Settle();
        }
    }

    [Theory]
    [InlineData(3, "XABC", true)]   // the window of three drops the X
    [InlineData(3, "ABCX", false)]
    [InlineData(3, "ABCABC", true)]
    [InlineData(0, "ABC", true)]
    [InlineData(0, "XABC", false)]  // no limit: a wrong tap stays in the record
    [InlineData(0, "XABC-ABC", true)] // ...until it is cleared
    [InlineData(0, "AB", false)]
    [InlineData(0, "", false)]
    public void The_click_order_check_compares_the_record_or_its_window_with_the_correct_order(int maxCount, string taps, bool passes)
    {
        // With a limit of 3 the last three taps count: ABCX leaves B, C, X and fails, ABCABC
        // leaves A, B, C and passes. With 0 nothing is dropped, so AB is one short and fails.
        Record.MaxCount = maxCount;
        TapLetters(taps);
        Assert.Equal(passes, Record.Check());
    }

    [Fact]
    public void The_record_keeps_names_and_hands_out_copies()
    {
        TapLetters("AB");
        var copy = Record.CurrentOrder;
        // Adding to the returned list must not reach the record, or a caller could change the
        // puzzle's state by accident; the second read still gives A, B.
        copy.Add("Z");
        Assert.Equal(new[] { "A", "B" }, Record.CurrentOrder);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("A", true)]
    [InlineData("AB", true)]
    [InlineData("ABC", true)]
    [InlineData("B", false)]
    [InlineData("ABCA", false)] // longer than the correct order
    public void The_follow_check_passes_on_every_correct_beginning(string taps, bool passes)
    {
        // What passes is a prefix of A, B, C: AB matches the first two places, B already differs
        // at the first. No taps at all is the empty prefix and passes, whereas the click order
        // check fails on an empty record.
        TapLetters(taps);
        Assert.Equal(passes, Get<FollowClickOrderCheck>("Follow").Check());
    }

    [Theory]
    // includes A, B; excludes C
    [InlineData(false, "", true)]
    [InlineData(false, "A", true)]       // only included taps: passes before all are in
    [InlineData(false, "AX", false)]     // an outsider, and B missing
    [InlineData(false, "ABX", true)]     // all included ones are in
    [InlineData(false, "ABC", false)]    // an excluded one
    [InlineData(true, "", false)]
    [InlineData(true, "A", false)]
    [InlineData(true, "BXA", true)]
    [InlineData(true, "ABAC", false)]
    public void The_include_exclude_check(bool needAll, string taps, bool passes)
    {
        var check = Get<IncludeExcludeClickOrderCheck>("Includes");
        // When not all are needed, A alone passes, but an outsider such as X makes the full set
        // necessary, so AX fails and ABX passes. When all are needed, A and B must both be there
        // in any order, and X does no harm. C fails the check in both modes.
        check.NeedIncludeAll = needAll;
        TapLetters(taps);
        Assert.Equal(passes, check.Check());
    }

    [Theory]
    [InlineData(true, false, true)]   // under a hidden shelf the lamp's own flag still counts
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_activation_check_reads_the_objects_own_flags(bool lampOn, bool vaseOn, bool passes)
    {
        _root.Find("Shelf/Lamp")!.SetActive(lampOn);
        _root.Find("Shelf/Vase")!.SetActive(vaseOn);
        // The hidden shelf keeps lamp and vase inactive in the hierarchy whatever their own flags
        // say. A check that read the hierarchy state would therefore fail the first row, which
        // wants the lamp on and the vase off.
        Assert.False(_root.Find("Shelf")!.ActiveSelf);
        Assert.Equal(passes, Get<ActivationCheck>("LampCheck").Check());
    }

    [Theory]
    [InlineData(false, false, false)] // plain nodes are complete: the exclusion fails
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_exclusion_check_holds_when_none_of_its_nodes_is_complete(bool aHasFailingCheck, bool bHasFailingCheck, bool passes)
    {
        var a = Get<NodeController>("PlainA");
        var b = Get<NodeController>("PlainB");
        // A node without checks is complete, so an always-false check is what makes it incomplete.
        // In the second row B is still complete, and that one node is enough to fail the
        // exclusion.
        if (aHasFailingCheck) a.NodeCompletionChecks.Add(() => false);
        if (bHasFailingCheck) b.NodeCompletionChecks.Add(() => false);
        Assert.Equal(passes, Get<ExcludeConditionCheck>("Grumble").Check());
        // With no nodes listed none can be complete, so the check passes whatever the row set up.
        Get<ExcludeConditionCheck>("Grumble").Controllers.Clear();
        Assert.True(Get<ExcludeConditionCheck>("Grumble").Check());
    }

    [Theory]
    [InlineData(BagCon.NoItem, null, false)] // nothing held
    [InlineData(5, null, true)]              // any held item will do
    [InlineData(5, 5, true)]
    [InlineData(6, 5, false)]
    public void The_focus_item_check_asks_the_item_service_for_the_held_item(int held, int? wanted, bool passes)
    {
        var bag = Get<BagCon>("Bag");
        bag.items.AddRange(new[] { 5, 6 });
        bag.SetFocusItem(held);
        var check = Get<FocusItemCheck>("Holding");
        // A fresh ItemInfo with nothing but its index set, so the match goes by itemIndex: wanted
        // 5 passes with 5 held and fails with 6.
        check.Item = wanted == null ? null : new ItemInfo { itemIndex = wanted.Value };
        // The check must hold the world's own item service, or the focus set on the bag would not
        // be what it reads.
        Assert.Same(_w.Items, check._im);
        Assert.Equal(passes, check.Check());
    }

    [Theory]
    [InlineData("night", true)]
    [InlineData("day", false)]
    public void The_sprite_check_compares_the_picture_asset(string sprite, bool passes)
    {
        var sky = Get<Image>("Sky");
        // Loaded here by path, apart from the check's own reference, so passing requires both to
        // lead to the same picture asset.
        sky.Sprite = _w.Host.App.Resources.Load<Sprite>("Sprites/" + sprite);
        var check = Get<SpriteCheck>("SkyCheck");
        Assert.Equal(passes, check.Check());

        // without the image, the scene picture is read
        check.spriteRenderer = sky;
        check.image = null;
        Assert.Equal(passes, check.Check());
    }

    [Theory]
    [InlineData("Open Sesame", true)]
    [InlineData("open sesame", false)]
    [InlineData(" Open Sesame", false)]
    [InlineData("Open Sesame ", false)]
    [InlineData("", false)]
    public void The_text_check_is_exact(string typed, bool passes)
    {
        Get<Text>("Notepad").Value = typed;
        var check = Get<TextCheck>("Password");
        Assert.Equal(passes, check.Check());

        // Second round through the other source: with text set to null the check reads tmpText,
        // and the same input must give the same answer.
        check.tmpText = Get<Text>("DoorDisplay");
        check.text = null;
        Get<Text>("DoorDisplay").Value = typed;
        Assert.Equal(passes, check.Check());
    }

    [Fact]
    public void The_clear_text_action_wipes_texts_and_labels()
    {
        Get<Text>("Notepad").Value = "Open Sesam";
        // The tags are there to show that the whole raw value goes, markup included.
        Get<Text>("DoorDisplay").Value = "<b>OPEN</b>";
        _w.Host.Tap("SceneCanvas/Level/Checks/Wipe");
        _w.Settle();
        Assert.Equal("", Get<Text>("Notepad").Value);
        Assert.Equal("", Get<Text>("DoorDisplay").Value);
    }

    [Fact]
    public void Clearing_an_entry_fields_label_empties_the_field_so_typing_starts_afresh()
    {
        _w.Host.Tap("SceneCanvas/Level/Checks/Entry");
        _w.Host.TypeText("pear");
        _w.Host.Tap("SceneCanvas/Level/Checks/Wipe");
        _w.Settle();
        Assert.Equal("", Get<Text>("Entry/EntryText").Value);

        _w.Host.Tap("SceneCanvas/Level/Checks/Entry");
        // Had Wipe emptied only the label, the field would still hold pear and this would give
        // pearb; that is why both the field and its label are compared.
        _w.Host.TypeText("b");
        Assert.Equal("b", Get<InputField>("Entry").Text);
        Assert.Equal("b", Get<Text>("Entry/EntryText").Value);
    }

    [Fact]
    public void A_check_with_a_missing_reference_fails_the_evaluation_with_an_error()
    {
        var follow = Get<FollowClickOrderCheck>("Follow");
        // Broken scene data on purpose: a null reference has to raise an error, because a plain
        // false would look like a puzzle not solved yet.
        follow.clickOrderCheck = null;
        Assert.Throws<NodeDataException>(() => follow.Check());
    }

    [Fact]
    public void Check_labels_are_the_authors_category_paths()
    {
        Assert.Equal("点击顺序/物体点击顺序检测", Record.GetTypeName());
        Assert.Equal("检测物体状态", Get<ActivationCheck>("LampCheck").GetTypeName());
        Assert.Equal("密码相关/文字检测", Get<TextCheck>("Password").GetTypeName());
    }
}
