/*
 * Plays level 5 by putting words into the notepad's InputField and then tapping the door's button
 * or the parrot, which judge what is written there. Rows of moves and expected endings feed the
 * theories, which afterwards read the result card, the saved keys and the nodes on screen. xUnit
 * builds a new instance of the class for each test case, so a case starts with a newly opened
 * level and Dispose closes it afterwards. A chain of moves has to tap the notepad before it types,
 * because the field takes text only while it has the focus.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 5, The Password: every ending typed as a player types it, in English and through the Chinese input method, and the answers to wrong words.</summary>
public class Level5Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(5);

    public void Dispose() => _level.Dispose();

    private GameTestHost Game => _level.Game;

    private const string Clubhouse = "Content/Clubhouse/";

    private InputField Notepad => _level.Object(Clubhouse + "Notepad/Field").GetComponent<InputField>()!;

    /// <summary>
    /// Goes by ActiveInHierarchy, so a node whose own flag is on still counts as hidden while one
    /// of its parents is off.
    /// </summary>
    private bool Shown(string name) => Game.Host.Get(Game.P(Clubhouse + name)).ActiveInHierarchy;

    /// <summary>One ending's walkthrough: the game's language, then the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, GameLanguageManager.SupportedLanguage Language, Action<Playthrough> Moves)
    {
        /// <summary>
        /// The test runner prints this for the row, so a failure names the ending and the language
        /// instead of a delegate.
        /// </summary>
        public override string ToString() => $"ending {Ending} in {Language}: {Title}";
    }

    private const GameLanguageManager.SupportedLanguage English = GameLanguageManager.SupportedLanguage.English;
    private const GameLanguageManager.SupportedLanguage Chinese = GameLanguageManager.SupportedLanguage.Chinese;

    /// <summary>
    /// The same word leads to different endings: "banana" wins at the button (12) and loses when
    /// told to the parrot (13). Each ending has a row per language because the card's title changes
    /// with it. TypeComposed takes the keys pressed first and the text they become second, so
    /// "xiangjiao" is typed and 香蕉 is what the field receives.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(12, "win", "Members Only", English, p => p.Tap("Notepad").Type("banana").Tap("EnterButton")),
        new(12, "win", "会员专属", Chinese, p => p.Tap("Notepad").TypeComposed("xiangjiao", "香蕉").Tap("EnterButton")),
        new(13, "fail", "Loose Beak", English, p => p.Tap("Notepad").Type("banana").Tap("Parrot")),
        new(13, "fail", "大嘴巴", Chinese, p => p.Tap("Notepad").TypeComposed("xiangjiao", "香蕉").Tap("Parrot")),
        new(14, "fail", "Broom Closet", English, p => p.Tap("Notepad").Type("password").Tap("EnterButton")),
        new(14, "fail", "扫帚间", Chinese, p => p.Tap("Notepad").TypeComposed("mima", "密码").Tap("EnterButton")),
    };

    /// <summary>
    /// Discovery enumeration is off because a Walkthrough holds a delegate, which xUnit cannot
    /// serialise; the rows are read when the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_a_win_opens_one_more_level(Walkthrough walkthrough)
    {
        Game.SwitchLanguage(walkthrough.Language);
        // Read before the moves, so the checks below are relative: a win must leave the value
        // exactly one higher, a failure must leave it as it was.
        var frontier = CQ.LoadGameData("nowlockLevel");
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = won ? "Win" : "Die";
        Assert.Equal(walkthrough.Title, Game.Host.Get($"UICanvas/UIRoot/WinOrDie/{card}/Title").GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level5Cleared"));
        Assert.Equal(won ? frontier + 1 : frontier, CQ.LoadGameData("nowlockLevel"));
        // The mark for a new level is numbered one above the stored frontier. If the frontier was
        // 4, a win stores 5 and marks LevelNewCheck6, which is 4 + 2.
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck" + (frontier + 2)));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.parrot", false)); // the parrot comes to the party
        // Catches a word that sets off two endings at once, which is a real risk here since 12 and
        // 13 share theirs.
        foreach (var other in new[] { 12, 13, 14 }.Where(e => e != walkthrough.Ending))
            Assert.Equal(0, CQ.LoadGameData("endislock" + other));
    }

    public static TheoryData<int, string, string> Outros() => new()
    {
        { 12, "banana", "EnterButton" },
        { 13, "banana", "Parrot" },
        { 14, "password", "EnterButton" },
    };

    /// <summary>
    /// The catalog says which picture belongs to the ending, and WatchOutro then measures two
    /// things from the moment of the last tap: when the card came, and for how long the picture was
    /// up. That tap goes straight to the host so that the clock can be read right after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outros))]
    public void Each_outro_shows_the_endings_own_picture_for_two_seconds_before_the_card(int ending, string word, string said)
    {
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        // Looks for the sprite's path among the level's images and not for a node's name, so
        // whichever object carries the ending's picture counts.
        bool PictureShown() => Game.Level!.GetComponentsInChildren<Image>().Any(image => image.Sprite?.Path == picture);

        _level.Tap("Notepad").Type(word);
        Game.Host.Tap(_level.Object(said));
        var said_at = Game.Host.World.Clock.Time;
        var (cardAfter, pictureSeconds) = Game.WatchOutro(said_at, PictureShown);
        Assert.True(cardAfter >= 2.0, $"the card came {cardAfter:0.00} s after the word");
        // Checked apart from the card's delay, because a card that comes late enough says nothing
        // about a picture that showed for only part of the outro.
        Assert.True(pictureSeconds >= 2.0, $"{picture} was on screen {pictureSeconds:0.00} s of the outro");
    }

    [Fact]
    public void A_wrong_word_buzzes_the_parrot_says_so_and_the_notepad_starts_afresh_for_the_next_word()
    {
        _level.Tap("Notepad").Type("monkey");
        Assert.Equal("monkey", _level.Object(Clubhouse + "Notepad/Field/Text").GetComponent<Text>()!.Value);
        // Counted after the typing, so that no sound started by the keys can satisfy the
        // comparison at the end.
        var sounds = SoundController.instance!.EffectsStarted;
        Game.Host.Tap(_level.Object("EnterButton"));
        // Looks at the answer half way: at this point the buzz is still playing and the bubble is
        // up, and after Settle below the bubble is gone.
        Game.Host.AdvanceSeconds(0.5);
        Assert.True(Game.Playing(7), "the door does not buzz");
        Assert.True(Shown("ParrotBubbles/WrongBubble"));
        Assert.Equal("Wrong! Wrong!", _level.Object(Clubhouse + "ParrotBubbles/WrongBubble/Text").GetComponent<Text>()!.Value);
        Assert.Equal("", Notepad.Text);
        Assert.True(Shown("Notepad/Field/Placeholder"));
        Game.Settle();
        Assert.False(Shown("ParrotBubbles/WrongBubble"));

        // still in the notepad: the next word is the whole text, with nothing of the old one before it
        _level.Type("bana").Type("na");
        // The second piece must be appended to the first. A field that cleared or selected its
        // text between the two calls would hold only "na".
        Assert.Equal("banana", Notepad.Text);
        _level.Tap("EnterButton").ExpectEnding(12);
        Assert.True(SoundController.instance.EffectsStarted > sounds);
    }

    /// <summary>
    /// The three words stand for an empty field, a plain wrong word and a near miss: "banana " with
    /// its trailing space is refused, so the text is matched as it stands, without trimming.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("banana ")]
    public void The_parrot_without_the_monkeys_word_asks_for_it_and_empties_the_notepad(string typed)
    {
        _level.Tap("Notepad").Type(typed).Tap("Parrot");
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.Equal("", Notepad.Text);
        Assert.True(Game.Runs("ParrotAsks") >= 1);
        Game.Host.Tap(_level.Object("Parrot"));
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal("Squawk! Say the password!", _level.Object(Clubhouse + "ParrotBubbles/AskBubble/Text").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The first "banana" must be dropped and not held back for later: if it were kept, the field
    /// would read "bananabanana" at the end.
    /// </summary>
    [Fact]
    public void Typing_goes_nowhere_until_the_notepad_is_tapped()
    {
        _level.Type("banana");
        Assert.Equal("", Notepad.Text);
        _level.Tap("Notepad");
        Assert.True(Notepad.IsFocused);
        _level.Type("banana");
        Assert.Equal("banana", Notepad.Text);
    }

    /// <summary>
    /// The number is the ending a word opens, and 0 means none. The last rows are near misses:
    /// "banan" is a letter short, "bananas" a letter long and "pass word" is split. "banane" is
    /// accepted while "banan" is not, so the start of an accepted word is not enough.
    /// </summary>
    public static TheoryData<string, int> Spellings() => new()
    {
        { "banana", 12 }, { "Banana", 12 }, { "BANANA", 12 }, { "banane", 12 }, { "Banane", 12 }, { "BANANE", 12 },
        { "plátano", 12 }, { "Plátano", 12 }, { "PLÁTANO", 12 }, { "platano", 12 }, { "банан", 12 }, { "Банан", 12 },
        { "БАНАН", 12 }, { "香蕉", 12 }, { "バナナ", 12 }, { "ばなな", 12 }, { "바나나", 12 },
        { "password", 14 }, { "Password", 14 }, { "PASSWORD", 14 }, { "mot de passe", 14 }, { "Mot de passe", 14 },
        { "MOT DE PASSE", 14 }, { "contraseña", 14 }, { "Contraseña", 14 }, { "CONTRASEÑA", 14 }, { "contrasena", 14 },
        { "пароль", 14 }, { "Пароль", 14 }, { "ПАРОЛЬ", 14 }, { "密码", 14 }, { "口令", 14 }, { "パスワード", 14 },
        { "비밀번호", 14 },
        { "banan", 0 }, { "bananas", 0 }, { "pass word", 0 }, { "monkey", 0 },
    };

    /// <summary>
    /// Reads the puzzle nodes directly and taps nothing after a word, so no ending starts and one
    /// level can serve for the whole list.
    /// </summary>
    [Fact]
    public void Every_languages_spelling_opens_its_door_and_no_other_word_does()
    {
        var banana = _level.Object("Scripts/Ending12").GetComponent<NodeController>()!;
        var password = _level.Object("Scripts/Ending14").GetComponent<NodeController>()!;
        var parrot = _level.Object("Parrot").GetComponent<NodeController>()!;
        _level.Tap("Notepad");
        foreach (var row in Spellings())
        {
            var (word, ending) = ((string)row[0], (int)row[1]);
            // With the old word selected, typing replaces it. Without this the second row would
            // read "bananaBanana".
            Notepad.SelectAll();
            _level.Type(word);
            Assert.Equal(word, Notepad.Text);
            // The three nodes are compared together. A banana word must complete the door's node
            // and the parrot's but not the password's, a password word only its own, and a word
            // with ending 0 none of them.
            Assert.True((banana.IsComplete, password.IsComplete, parrot.IsComplete) == (ending == 12, ending == 14, ending == 12),
                $"'{word}': banana {banana.IsComplete}, password {password.IsComplete}, parrot {parrot.IsComplete}");
        }
    }

    [Fact]
    public void The_sign_opens_its_close_up_with_the_whole_text_and_a_tap_closes_it()
    {
        _level.Tap("Sign");
        Assert.True(Shown("SignCloseUp"));
        Assert.Equal("Members only.\nThe password is NOT 'password'.\nAsk the monkey.",
            _level.Object(Clubhouse + "SignCloseUp/Card/Text").GetComponent<Text>()!.Value);
        _level.Tap(Clubhouse + "SignCloseUp/Card");
        Assert.False(Shown("SignCloseUp"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// The second path is the node that moves, which need not be the one tapped: the sticker moves
    /// its banana, and the display moves the whole door.
    /// </summary>
    [Theory]
    [InlineData("Door/MonkeySticker", "Door/MonkeySticker/Banana")]
    [InlineData("Lamp", "Lamp")]
    [InlineData("Door/Display", "Door")]
    public void The_props_wobble_with_a_sound(string prop, string wobbles)
    {
        var sounds = SoundController.instance!.EffectsStarted;
        var moving = Game.Host.Get(Game.P(Clubhouse + wobbles)).Transform;
        var rest = (moving.Rotation, moving.LocalPosition);
        Game.Host.Tap(Game.P(Clubhouse + prop));
        Game.Host.Step(6);
        Assert.True(SoundController.instance.EffectsStarted > sounds, prop + " made no sound");
        // Rotation and position are compared as a pair, so a prop that only turns passes as well
        // as one that only shifts.
        Assert.NotEqual(rest, (moving.Rotation, moving.LocalPosition));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_level_after_an_ending_asks_for_a_rating_and_a_change_of_language_on_the_way_does_not()
    {
        Game.SwitchLanguage(Chinese); // every text follows: the scene's canvas is shown afresh, the level stays
        Game.SwitchLanguage(English);
        // Has to be checked before the ending is played, because after it pinJia is expected to be
        // on and a prompt raised by the language switches could no longer be told apart.
        Assert.False(Game.Scene.pinJia!.ActiveSelf);
        _level.Tap("Notepad").Type("password").Tap("EnterButton").ExpectEnding(14);
        Assert.True(Game.Scene.pinJia.ActiveSelf);
    }
}
