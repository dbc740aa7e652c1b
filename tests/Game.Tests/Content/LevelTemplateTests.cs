/*
 * Builds one small level from the JSON fixture and reads the resulting objects back by id,
 * comparing names, component lists, overrides and resolved references with what the fixture asked
 * for. The constructor runs before each test: it registers the scene types, opens the content
 * folder as the resource store, then parses and builds the fixture into a fresh world that Dispose
 * drops. The tests share that setup but no state, so one may change an object, as the bubble test
 * does, without affecting another. Expected values come either from the fixture's overrides or
 * from the template files and text table in the content folder, so editing that content can break
 * these tests.
 */
using System.Numerics;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Physics2D;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Content;

/// <summary>
/// The level templates (content/Templates/Level), each instanced the way docs/levels-howto.md shows, in
/// one small fixture level: what each instance is made of and that its overrides and its references land
/// on the instance, not on the template. Level 1 and the tutorial play them through in the level tests.
/// </summary>
public sealed class LevelTemplateTests : IDisposable
{
    private const string Fixture = """
        {
          "format": 1,
          "texts": "Texts/Levels/1",
          "objects": [
            {
              "id": "kit", "instance": "Templates/Level/Level", "name": "Kit",
              "overrides": {
                "page0": {
                  "name": "Room",
                  "children": [
                    {
                      "id": "cupcake", "instance": "Templates/Level/PickUp", "name": "Cupcake",
                      "overrides": { "pickUp": { "components": { "Image": { "Sprite": "Sprites/Emoji/cupcake" }, "CQGetItem": { "itemIndex": 3 } } } },
                    },
                    {
                      "id": "cat", "instance": "Templates/Level/Wobble", "name": "Cat",
                      "overrides": { "wobble": { "components": { "TweenAnimation": { "EndValue": [0, 0, 12] } } } },
                      "components": [ { "type": "TempActiveAction", "InactiveDelay": 1500, "gos": ["@catBubble"] } ],
                      "children": [
                        {
                          "id": "catDrop", "instance": "Templates/Level/Answer", "rect": { "size": [170, 170] },
                          "components": [ { "type": "CQUseItem", "itemIndex": 3, "isXiaoHao": false, "ActionAfterFinish": "@ending0" } ],
                        },
                        {
                          "id": "catBubble", "instance": "Templates/Level/Bubble", "rect": { "pos": [-60, 150], "size": [340, 130] },
                          "overrides": { "text": { "components": { "MultiLanguageTextController": { "Text": "$cat" } } } },
                        },
                      ],
                    },
                  ],
                },
                "wall0": { "components": { "Image": { "Color": "#123456" } } },
                "scripts": {
                  "children": [
                    {
                      "id": "ending0", "instance": "Templates/Level/Ending", "name": "Ending0",
                      "overrides": { "ending": { "components": { "ActivationAction": { "DeactivateGos": ["@cat"] } } } },
                      "components": [ { "type": "CQWin", "tujianIndex": 0, "starIndex": 0, "StartDelay": 1.6 } ],
                    },
                  ],
                },
                "captionTitle": { "components": { "MultiLanguageTextController": { "Text": "$title" } } },
              },
              "children": [
                {
                  "id": "hand", "instance": "Templates/Level/HintHand", "name": "HandCat", "rect": { "pos": [30, 40] },
                  "overrides": { "hint": { "rect": { "pos": [0, -110] } }, "text": { "components": { "MultiLanguageTextController": { "Text": "$today" } } } },
                },
              ],
            },
          ],
        }
        """;

    /// <summary>
    /// The clock is manual and no test here advances it, so delays such as the 1500 and 1.6 in the
    /// fixture never run out during a test.
    /// </summary>
    private readonly GameWorld _world = new(new ManualTimeProvider());
    private readonly SceneBuild _build;

    /// <summary>
    /// Types are registered before the build because the fixture and the templates name components
    /// by text, such as "CQWin". The store has to exist before parsing too, since it supplies the
    /// templates, sprites and texts.
    /// </summary>
    public LevelTemplateTests()
    {
        // Runs again for every test in the same process, so registering the types must stand being
        // repeated.
        TwistGameBoot.RegisterSceneTypes();
        var store = new ResourceStore(TestPaths.Content);
        SceneDataResources.Register(store);
        // The path is only the name given to the parsed text; the content comes from the Fixture
        // string. Activation is held and no test here releases it, so the asserts see the objects
        // as built, and behaviour that showing would trigger has to be called by hand.
        _build = SceneDocument.Parse(Fixture, "Levels/Kit.scene.json", store).Build(_world, _world.CreateScene("kit", -1, holdActivation: true));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An object declared in the fixture is found by its plain id even when it sits deep inside
    /// another instance, as "cat" does. An object that comes from a template is found under the id
    /// of its instance, as in "kit/page0" or "hand/hint".
    /// </summary>
    private GameObject Get(string id) => _build.Get(id);

    [Fact]
    public void The_level_skeleton_is_a_working_empty_level_of_three_pages_with_intro_card_pager_and_bag()
    {
        var root = Get("kit");
        Assert.Equal("Kit", root.Name);
        // The template's own children come first in their order; HandCat is last because the
        // instance adds it through its own "children".
        Assert.Equal(new[] { "Content", "Scripts", "LevelImage", "IntroHide", "MoveCon", "BagCon", "HandCat" }, root.Children.Select(c => c.Name));
        // Only page0 has its name overridden, so the other two still show the names from the
        // template.
        Assert.Equal(new[] { "Room", "Page1", "Page2" }, Get("kit/content").Children.Select(c => c.Name));
        Assert.Equal(new[] { "Wall", "Floor", "Cupcake", "Cat" }, Get("kit/page0").Children.Select(c => c.Name));
        // The override has six digits and reads back with FF for alpha. The untouched wall1 keeps
        // its template colour, which shows that the override reached one wall only.
        Assert.Equal("#123456FF", Get("kit/wall0").GetComponent<Image>()!.Color.ToHex());
        Assert.Equal("#FBE3EAFF", Get("kit/wall1").GetComponent<Image>()!.Color.ToHex());
        // This reference is written inside the template, yet it must lead to the content object of
        // this instance.
        Assert.Same(Get("kit/content"), Get("kit/pager").GetComponent<GameMoveCon>()!.gameRoot);
        Assert.NotNull(Get("kit/bag").GetComponent<BagCon>());
        Assert.NotNull(root.Find("LevelImage/BackImage/Text")); // where the level's caption is written
        // The override holds only "$title"; the sentence comes from the level's text table.
        Assert.Equal("Grandma's Birthday", Get("kit/captionTitle").GetComponent<MultiLanguageTextController>()!.Text!.EN_Text);
    }

    [Fact]
    public void A_pick_up_gives_its_item_and_hides_itself_not_the_template()
    {
        var cupcake = Get("cupcake");
        // The cupcake instance adds no components, so the template supplies all four, and the
        // overrides for Image and CQGetItem change existing ones rather than appending a second of
        // the same type.
        Assert.Equal(new[] { "Image", "NodeController", "CQGetItem", "ActivationAction" }, cupcake.Components.Select(c => c.GetType().Name));
        Assert.Equal(3, cupcake.GetComponent<CQGetItem>()!.itemIndex);
        Assert.Equal("Sprites/Emoji/cupcake", cupcake.GetComponent<Image>()!.Sprite!.Path);
        // The template's reference to its own root has to become a reference to this cupcake,
        // otherwise picking it up would hide some other object.
        Assert.Equal(new[] { cupcake }, cupcake.GetComponent<ActivationAction>()!.DeactivateGos);
        Assert.True(cupcake.GetComponent<NodeController>()!.NodeHasClickEvent);
    }

    [Fact]
    public void A_wobble_prop_wobbles_itself_and_takes_an_added_bubble_line()
    {
        var cat = Get("cat");
        Assert.Same(cat, cat.GetComponent<PlayTweenAnimationAction>()!.Go);
        Assert.Equal(new Vector3(0, 0, 12), cat.GetComponent<TweenAnimation>()!.EndValue);
        Assert.Equal(new[] { Get("catBubble") }, cat.GetComponent<TempActiveAction>()!.gos);
    }

    [Fact]
    public void A_bubble_is_hidden_its_text_box_follows_its_size_inside_the_balloon_and_it_says_its_line_from_the_table()
    {
        var bubble = Get("catBubble");
        Assert.False(bubble.ActiveSelf);
        // The bubble is inactive here, so both the lookup by name and the layout sizes must work
        // on a hidden object.
        var text = bubble.Find("Text")!;
        // the middle of the balloon drawing: its round ends at the sides, the tail below
        Assert.Equal(340 * 0.68f, text.Transform.Size.X, 0.01f);
        // The shares are the anchor spans checked below: 0.73 - 0.28 = 0.45 of the height and 0.84
        // - 0.16 = 0.68 of the width. A bubble of 340 by 130 therefore gives a text box of 231.2
        // by 58.5.
        Assert.Equal(130 * 0.45f, text.Transform.Size.Y, 0.01f);
        Assert.Equal(new Vector2(0.16f, 0.28f), text.Transform.AnchorMin); // the tail is the lowest quarter
        Assert.Equal(new Vector2(0.84f, 0.73f), text.Transform.AnchorMax);
        Assert.Equal(Vector2.Zero, text.Transform.AnchoredPosition);
        Assert.Equal("Mrrp? (sniff… not interested)", text.GetComponent<MultiLanguageTextController>()!.Text!.EN_Text);
    }

    /// <summary>
    /// Stands in for real font measuring: it reports the same height for any text and width, and
    /// keeps the last request so the test can check what was asked.
    /// </summary>
    private sealed class FixedMeasurer(float height) : ITextHeightMeasurer
    {
        /// <summary>
        /// Stays null until something is measured, so a Fit that skips measuring fails the test
        /// when the value is read.
        /// </summary>
        public float? Width;
        public string? Measured;

        public float HeightOf(Text text, float width)
        {
            Width = width;
            Measured = text.Value;
            return height;
        }
    }

    /// <summary>
    /// The text box is 0.45 of the bubble's height, so the drawn 130 holds lines up to 58.5 high:
    /// 40 and 58 fit. A text of 90 needs 90 / 0.45 = 200. Half of the extra 70 goes into the
    /// position, 150 + 35 = 185, and the lower edge stays at 85 in both cases (150 - 65 and 185 -
    /// 100).
    /// </summary>
    [Theory]
    [InlineData(40f, 130f, 150f)]   // fits: the bubble stays as drawn
    [InlineData(58f, 130f, 150f)]   // just fits in the middle of the balloon
    [InlineData(90f, 200f, 185f)]   // a line more: taller by 70 (the text box keeps its share), raised by 35 so the tail stays put
    public void A_bubble_grows_upwards_to_fit_its_line_in_the_current_language(float textHeight, float bubbleHeight, float y)
    {
        var measurer = new FixedMeasurer(textHeight);
        // The measurer has to be in the world before Fit is called, since Fit gets the text height
        // from this service.
        _world.SetService<ITextHeightMeasurer>(measurer);
        var bubble = Get("catBubble");
        for (var shown = 0; shown < 2; shown++) // a second showing measures from the drawn size again
        {
            bubble.GetComponent<SpeechBubble>()!.Fit(); // what showing it does
            // Only the height may grow; the width stays 340, and so the width handed to the
            // measurer stays the same on both rounds.
            Assert.Equal(new Vector2(340, bubbleHeight), bubble.Transform.Size);
            Assert.Equal(new Vector2(-60, y), bubble.Transform.AnchoredPosition);
            Assert.Equal(340 * 0.68f, measurer.Width!.Value, 0.01f);
            Assert.True(bubble.Find("Text")!.Transform.Size.Y >= textHeight - 0.01f, "the grown text box holds the line");
            Assert.Equal("Mrrp? (sniff… not interested)", measurer.Measured);
        }
    }

    [Fact]
    public void An_answer_target_is_the_drop_area_and_tries_the_answers_the_instance_adds()
    {
        var drop = Get("catDrop");
        // The instance gives an id but no name, so the template's name remains.
        Assert.Equal("DropArea", drop.Name);
        Assert.Equal(new Vector2(170, 170), drop.Transform.Size);
        // The collider comes from the template and the answer from the instance, which is appended
        // after it; several answers could be added the same way.
        Assert.Equal(new[] { "BoxCollider2D", "CQUseItem" }, drop.Components.Select(c => c.GetType().Name));
        Assert.Same(Get("ending0").GetComponent<NodeController>(), drop.GetComponent<CQUseItem>()!.ActionAfterFinish);
    }

    [Fact]
    public void An_ending_outro_holds_the_controls_plays_its_outro_then_shows_the_result()
    {
        var ending = Get("ending0");
        // The CQWin added by the instance must follow the template's three components.
        Assert.Equal(new[] { "NodeController", "CqConOff", "ActivationAction", "CQWin" }, ending.Components.Select(c => c.GetType().Name));
        Assert.Equal(new[] { Get("cat") }, ending.GetComponent<ActivationAction>()!.DeactivateGos);
        // The ending is declared as a child inside an override of "scripts", so it must hang under
        // the scripts object of this kit.
        Assert.Same(Get("kit/scripts"), ending.Parent);
    }

    [Fact]
    public void A_hint_hand_is_hidden_bobs_and_shows_its_hint_where_the_instance_puts_it()
    {
        var hand = Get("hand");
        Assert.False(hand.ActiveSelf);
        // The position of the whole hand is set on the instance's own "rect", while the hint's
        // offset goes through an override of the inner object; the two must not be mixed up.
        Assert.Equal(new Vector2(30, 40), hand.Transform.AnchoredPosition);
        Assert.Equal(new Vector2(0, -110), Get("hand/hint").Transform.AnchoredPosition);
        Assert.Equal("Today: Grandma's birthday!", Get("hand/text").GetComponent<MultiLanguageTextController>()!.Text!.EN_Text);
    }
}
