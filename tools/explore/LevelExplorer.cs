using System.Diagnostics;
using System.Text;
using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Rules;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Explore;

/// <summary>How far the explorer may go: distinct states found, and wall-clock time.</summary>
public sealed record ExploreBudget(int MaxStates, TimeSpan MaxTime)
{
    /// <summary>
    /// Enough for the largest level, the finale (three pages, nine items, three recipes and the combine slot:
    /// about 3,700 states, under a minute in a release build); level 1 has about 370. The test run explores
    /// every built level with it.
    /// </summary>
    public static readonly ExploreBudget Default = new(5000, TimeSpan.FromSeconds(60));
}

/// <summary>
/// Plays one level by itself in the headless game over the distinct states it reaches (what is shown,
/// the bag, the page, the level's remembered data), trying every move in each: every tap on something
/// that takes taps, every bag item dropped on every target, every item into the combine slot, every
/// mashing bar mashed, every drag to a point and every line drawn (each with one miss), every bag item
/// held where the level asks what is held, every slider slid to each of its stops. The game has no way to copy a state, so a state is reached
/// again by restarting the level and replaying its shortest known moves; the states nearest the start are
/// taken up first (breadth first).
/// </summary>
public sealed partial class LevelExplorer : IDisposable
{
    /// <summary>The tutorial's number for the explorer: the tutorial opens from level 1's button while it is not played.</summary>
    public const int Tutorial = 0;

    private readonly int _level;
    private readonly HeadlessHost _host;
    private string? _reached;
    private int _restarts;
    private int _soundsBefore;

    /// <summary>
    /// The explorer's frame: longer than the game's sixtieth of a second, so that waits cost fewer frames.
    /// Tweens and timers run on clock time, so they end where they would; moves are whole presses and drags.
    /// </summary>
    public const float DefaultStep = 1f / 10f;

    /// <summary>Pointer moves of a drag out of the bag: enough to pass the drag threshold and cross the drop area.</summary>
    private const int DragSteps = 4;

    public LevelExplorer(int level, string? contentRoot = null, string? dataDir = null, float step = DefaultStep)
    {
        _level = level;
        _host = new HeadlessHost(contentRoot: contentRoot ?? ContentLocator.Find(), dataDir: dataDir, fixedStep: step);
        _host.Boot(new TwistGameBoot(new GameBootOptions
        {
            Language = GameLanguageManager.SupportedLanguage.English,
            Ads = new AdSettings { StandIn = false },
        }));
        _host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the selection screen");
        Scene.ResultShown += (ending, win) => _reached ??= EndingName(ending, win);
    }

    public static string EndingName(int ending, bool win) => $"ending {ending} ({(win ? "win" : "fail")})";

    /// <summary>The tutorial's one ending: played through, back on the selection.</summary>
    public const string TutorialDone = "tutorial played through";

    private GameSceneManager Scene => GameSceneManager.instance!;
    private CommandHandler Queue => _host.World.RootContainer.Resolve<CommandHandler>();
    private LevelManager Levels => Scene.lm ?? throw new InvalidOperationException("the game scene has no level manager");
    private GameObject? LevelRoot => Scene.SceneRoot?.Children.FirstOrDefault(c => !c.IsDestroyed);

    /// <summary>The endings the level's star table lists.</summary>
    public IReadOnlyList<string> ExpectedEndings()
    {
        if (_level == Tutorial) return new[] { TutorialDone };
        var catalog = _host.World.RootContainer.Resolve<ResourceStore>().Load<EndingCatalog>(EndingCatalog.Path);
        return catalog?.OfLevel(_level).Select(e => EndingName(e.Ending, e.Win)).ToList() ?? new List<string>();
    }

    /// <summary>
    /// Explores until every state found has had every move tried, or the budget is spent. A move is
    /// tried from the state the game is in whenever that state has moves left, so the level is started
    /// anew only when the walk runs out (an ending, or a state with nothing left to try): then the
    /// nearest state with moves left is reached again by its shortest known move list. The shortest move
    /// lists of the report come from the graph of moves found, breadth first from the start.
    /// </summary>
    public ExploreReport Run(ExploreBudget budget)
    {
        var clock = Stopwatch.StartNew();
        var report = new ExploreReport(_level == Tutorial ? "tutorial" : "level " + _level, budget);
        var states = new Dictionary<string, StateNode>();
        var silent = new HashSet<string>(); // each silent move once
        var framesAtStart = _host.World.Frame;

        Restart();
        var start = Visit(states, Key());
        var current = start;
        while (true)
        {
            if (_inLaterMorning && !MissingEndings(states)) break; // a later morning is walked only for what was missing
            if (clock.Elapsed >= budget.MaxTime || states.Count >= budget.MaxStates)
            {
                report.BudgetHit = states.Values.Any(s => s.Untried.Count > 0);
                break;
            }
            if (current.Untried.Count == 0)
            {
                var target = Nearest(start, states);
                // a short walk on from here beats starting anew (a restart costs the intro card and the whole replay)
                var near = current == AfterAnEnding || target == null ? null : NearestWithMovesLeft(current, throughRetries: false);
                if (near != null && near.Value.Path.Count <= target!.Value.Path.Count && WalkOn(current, near.Value.Path))
                {
                    current = near.Value.Node;
                    continue;
                }
                if (target == null)
                {
                    // everything tried: a level that remembers may still have endings for a later morning
                    if (!MissingEndings(states)) break;
                    var morning = NextMorning(start, states);
                    if (morning == null) break;
                    current = morning;
                    continue;
                }
                if (!Reach(start, target.Value.Node, target.Value.Path))
                {
                    report.Failures.Add($"{Describe(target.Value.Path)}: the replay did not reach the same state again; its moves are left untried");
                    target.Value.Node.Untried.Clear();
                    current = Visit(states, Key());
                    continue;
                }
                current = target.Value.Node;
            }
            var move = current.Untried[0];
            current.Untried.RemoveAt(0);
            Mark();
            BeforeMove();
            try { move.Perform(this); }
            catch (Exception ex) when (ex is InvalidOperationException or HostTimeoutException)
            {
                var from = ShortestPaths(start).TryGetValue(current, out var p) ? p : new List<string>();
                report.Failures.Add($"{Describe(from.Append(move.Label))}: {ex.Message}");
                Restart();
                current = Visit(states, Key());
                continue;
            }
            if (_reached != null)
            {
                current.Endings[move.Label] = _reached;
                if (start.Untried.Count > 0)
                {
                    Restart();
                    current = start;
                }
                else current = AfterAnEnding; // the next state is reached by a replay, which starts the level anew itself
                continue;
            }
            var key = Key();
            if (key == current.Key)
            {
                if (!SomethingAnswered() && silent.Add(move.Label)) current.Silent.Add(move.Label);
                continue;
            }
            var next = Visit(states, key);
            current.Next[move.Label] = next;
            current = next;
        }

        // the shortest move list to every state, breadth first over the moves found
        var paths = ShortestPaths(start);
        foreach (var s in states.Values.Where(paths.ContainsKey).OrderBy(s => paths[s].Count))
        {
            foreach (var (label, ending) in s.Endings)
                if (!report.Endings.TryGetValue(ending, out var known) || known.Count > paths[s].Count + 1)
                    report.Endings[ending] = paths[s].Append(label).ToList();
            foreach (var label in s.Silent) report.NoVisibleAnswer.Add(Describe(paths[s].Append(label)));
        }

        // a state is a dead end when no ending is reachable from it; judged only when nothing was left
        // untried, and only on states whose every move was tried (a later morning is walked in part)
        var reaches = new HashSet<StateNode>(states.Values.Where(s => s.Endings.Values.Any(IsEnding)));
        bool changed;
        do
        {
            changed = false;
            foreach (var s in states.Values)
                if (!reaches.Contains(s) && s.Next.Values.Any(reaches.Contains)) changed = reaches.Add(s) || changed;
        } while (changed);
        if (!report.BudgetHit)
            foreach (var s in states.Values.Where(paths.ContainsKey).OrderBy(s => paths[s].Count))
                if (!reaches.Contains(s) && s.Untried.Count == 0) report.DeadEnds.Add(Describe(paths[s]));
        foreach (var e in ExpectedEndings())
            if (!report.Endings.ContainsKey(e)) report.Unreached.Add(e);
        report.States = states.Count;
        report.Expanded = states.Values.Count(s => s.Untried.Count == 0);
        report.Elapsed = clock.Elapsed;
        report.Frames = _host.World.Frame - framesAtStart;
        report.Restarts = _restarts;
        return report;
    }

    /// <summary>Where the walk stands after an ending when nothing is left to try at the start: no moves, in no graph.</summary>
    private static readonly StateNode AfterAnEnding = new("(ended)", new List<Move>());

    /// <summary>The moves the explorer would try from the level's start, by their labels.</summary>
    public IReadOnlyList<string> MovesAtStart()
    {
        Restart();
        return ListMoves().Select(m => m.Label).ToList();
    }

    private StateNode Visit(Dictionary<string, StateNode> states, string key)
    {
        if (states.TryGetValue(key, out var known)) return known;
        var node = new StateNode(key, Ended() ? new List<Move>() : ListMoves());
        states[key] = node;
        return node;
    }

    private static Dictionary<StateNode, List<string>> ShortestPaths(StateNode start)
    {
        var paths = new Dictionary<StateNode, List<string>> { [start] = new() };
        var queue = new Queue<StateNode>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var (label, next) in s.Next)
            {
                if (paths.ContainsKey(next)) continue;
                paths[next] = paths[s].Append(label).ToList();
                queue.Enqueue(next);
            }
        }
        return paths;
    }

    /// <summary>The state with moves left that is fewest moves from the start, and those moves.</summary>
    private static (StateNode Node, List<string> Path)? Nearest(StateNode start, Dictionary<string, StateNode> states) =>
        NearestWithMovesLeft(start, throughRetries: true);

    private static string Describe(IEnumerable<string> path)
    {
        var list = path.ToList();
        return list.Count == 0 ? "(the start)" : string.Join(", ", list);
    }

    // ---- reaching a state ----

    /// <summary>Restarts the level and replays a move list; whether it arrived at <paramref name="target"/>.</summary>
    private bool Reach(StateNode start, StateNode target, List<string> path)
    {
        Restart();
        if (Key() != start.Key) return false;
        foreach (var label in path)
            if (!Replay(label)) return false;
        return Key() == target.Key;
    }

    /// <summary>A fresh start of the level, as after the retry button: nothing remembered from the last try.</summary>
    private void Restart()
    {
        _restarts++;
        _reached = null;
        SQLHandler.Instance?.DeleteAllTempData();
        Load();
    }

    /// <summary>Shows the level from its start, with whatever the save store holds.</summary>
    private void Load()
    {
        Scene.winOrDieRoot?.SetActive(false);
        var tutorial = _host.World.FindFirst<GameSceneManager>()!._container!.Resolve<TeachLevelManager>();
        CQ.SaveGameDic("TutorialLevelComplete", _level == Tutorial ? 0 : 1);
        tutorial.Initialize();
        Scene.isOver = false;
        if (!Levels.TryLoadLevel(_level == Tutorial ? 1 : _level))
            throw new InvalidOperationException($"level {_level} could not be shown");
        _host.RunUntil(() => BagCon.Current != null, 20, "the level starts");
        Settle();
        _host.RunUntil(() => !(LevelRoot?.Find("LevelImage")?.ActiveSelf ?? false), 400, "the intro card goes");
        Answer();
    }

    private void Settle()
    {
        _host.RunUntil(() => Queue.ActionQueue.Count == 0 && !(BagCon.Current?.gmc?.onMove ?? false), 900, "the level settles");
        _host.Step(2);
    }

    /// <summary>After a move: lets timed changes run out, closes the item card and the rating prompt and reads any dialogue to its end.</summary>
    private void Answer()
    {
        if (RestInCountdown()) return;
        for (var round = 0; round < 20; round++)
        {
            Settle();
            WaitForFreeRuns();
            if (Ended()) return;
            var popup = BagCon.Current?.Popup;
            if (popup != null && popup.GameObject.ActiveInHierarchy)
            {
                _host.Tap(popup.GameObject);
                continue;
            }
            var talk = _host.World.FindFirst<TalkPanel>();
            if (talk != null && talk.IsShowing)
            {
                _host.Tap(talk.GameObject);
                continue;
            }
            // leaving levels 5, 10 and 15 (each restart leaves the last try) asks for a rating: not now
            var later = Scene.pinJia is { ActiveInHierarchy: true } rating ? rating.Find("Card/Later") : null;
            if (later != null)
            {
                _host.Tap(later);
                continue;
            }
            var before = Key();
            _host.AdvanceSeconds(0.3);
            Settle();
            if (Key() == before) return;
        }
    }

    private bool Ended()
    {
        if (_reached != null) return true;
        if (LeftTheLevel()) _reached = LeftForSelection;
        if (_level == Tutorial && (LevelRoot == null || CQ.LoadGameData("TutorialLevelComplete") == 1))
        {
            _host.RunUntil(() => Scene.selectPanel!.ActiveSelf, 600, "back on the selection after the tutorial");
            _reached = TutorialDone;
        }
        return _reached != null;
    }

    // ---- what a state is ----

    /// <summary>What is shown in the level (with bars' fills and texts), its tap records, the bag, the page and the level's remembered data.</summary>
    private string Key()
    {
        var sb = new StringBuilder();
        var root = LevelRoot;
        if (root != null)
        {
            AppendShown(root, sb, RandomExtras(root));
            AppendTurnedHands(root, sb);
        }
        TapRecordState.Append(root, sb);
        AppendFocus(root, sb);
        AppendHeld(sb);
        var bag = BagCon.Current;
        if (bag != null)
        {
            // the order of the slots is not part of the puzzle: a bag is the set of what it holds
            sb.Append("|bag:").AppendJoin(',', bag.items.Order()).Append('+').Append(bag.hcItem);
            sb.Append("|page:").Append(bag.gmc?.nowMoveIndex ?? 1);
        }
        var store = SQLHandler.Instance;
        if (store != null)
            foreach (var (slot, values) in store.TempDataDic.OrderBy(p => p.Key))
                foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                    sb.Append('|').Append(slot).Append(':').Append(k).Append('=').Append(v);
        return sb.ToString();
    }

    private static void AppendShown(GameObject obj, StringBuilder sb, IReadOnlySet<GameObject> randomExtras)
    {
        if (randomExtras.Contains(obj)) return; // shown by chance, and nothing depends on it
        sb.Append(obj.ActiveSelf ? '1' : '0');
        if (!obj.ActiveSelf) return; // what an inactive object's children do is not seen
        // a bar's fill and a counter's text are state a player sees (a mashing bar fills tap by tap)
        if (obj.GetComponent<Image>() is { FillAmount: < 1f } bar) sb.Append('f').Append(MathF.Round(bar.FillAmount * 100));
        if (obj.GetComponent<Text>() is { } label && label.Value.Length > 0) sb.Append('"').Append(label.Value).Append('"');
        sb.Append('(');
        foreach (var child in obj.Children)
            if (!child.IsDestroyed) AppendShown(child, sb, randomExtras);
        sb.Append(')');
    }

    private void Mark()
    {
        _soundsBefore = SoundsStarted();
        _host.Logs.Clear();
    }

    /// <summary>A move that changed no state still answered when a node ran or a sound started.</summary>
    private bool SomethingAnswered() =>
        SoundsStarted() != _soundsBefore || _host.Logs.Contains(NodeController.StartedLog);

    private static int SoundsStarted() => SoundController.instance?.EffectsStarted ?? 0;

    // ---- moves ----

    private List<Move> ListMoves()
    {
        var moves = new List<Move>();
        var root = LevelRoot;
        if (root == null) return moves;
        var bag = BagCon.Current;
        foreach (var (handler, press) in Tappable(root))
        {
            var rel = Relative(root, press);
            moves.Add(new Move("tap " + Relative(root, handler), e => e.TapAndAnswer(rel)));
        }
        moves.AddRange(MashMoves(root));
        moves.AddRange(DragToPointMoves(root));
        moves.AddRange(LineMoves(root));
        moves.AddRange(TypingMoves(root));
        moves.AddRange(ShutterMoves(root));
        moves.AddRange(HoldMoves(root));
        moves.AddRange(SliderMoves(root));
        if (bag == null || bag.bagRoot == null) return moves;
        var held = bag.items.ToList();
        if (bag.hcItem != BagCon.NoItem) held.Add(bag.hcItem);
        var targets = root.GetComponentsInChildren<CQUseItem>()
            .Select(t => t.GameObject).Distinct()
            .Where(t => t.ActiveInHierarchy && GameScreen.Contains(_host.ScreenCenterOf(t))).ToList();
        // without a recipe the combine slot only parks an item and answers every pair with its cross: a
        // parked item is no new state of the puzzle, so a level without recipes gets no combine moves
        var combines = bag.Recipes.Any(r => r.Length == 3);
        foreach (var item in held)
        {
            foreach (var target in targets)
            {
                var rel = Relative(root, target);
                moves.Add(new Move($"use {item} on {rel}", e => e.Use(item, rel)));
            }
            if (combines && item != bag.hcItem) moves.Add(new Move($"combine {item}", e => e.Combine(item)));
        }
        return moves;
    }

    /// <summary>What takes taps in the level, each with the graphic to press (its own, or a child's that brings it the taps) on the screen.</summary>
    private IEnumerable<(GameObject Handler, GameObject Press)> Tappable(GameObject root)
    {
        foreach (var obj in root.GetComponentsInChildren<Component>().Select(c => c.GameObject).Distinct())
        {
            if (!obj.ActiveInHierarchy || !HitArea.IsHandler(obj)) continue;
            if (obj.GetComponent<BagItem>() != null || obj.GetComponent<ItemPopup>() != null) continue;
            if (obj.GetComponent<Slider>() != null) continue; // slid to its stops instead (a press on the track jumps to one of them)
            var press = HitArea.GraphicsOf(obj).FirstOrDefault(g => GameScreen.Contains(_host.ScreenCenterOf(g)));
            if (press != null) yield return (obj, press);
        }
    }

    private static string Relative(GameObject root, GameObject obj) => obj.Path[(root.Path.Length + 1)..];

    private GameObject At(string relative) =>
        _host.Get(LevelRoot!.Path + "/" + relative);

    private void TapAndAnswer(string relative)
    {
        _host.Tap(At(relative));
        Answer();
    }

    private string Slot(int item)
    {
        var bag = BagCon.Current!;
        var position = bag.hcItem == item ? 0 : bag.items.IndexOf(item) + 1;
        return "BagCon/Bag/Slots/" + BagCon.SlotOrder[position];
    }

    private void Use(int item, string target)
    {
        _host.DragAt(_host.ScreenCenterOf(At(Slot(item))), _host.ScreenCenterOf(At(target)), DragSteps);
        Answer();
    }

    private void Combine(int item)
    {
        _host.DragAt(_host.ScreenCenterOf(At(Slot(item))), _host.ScreenCenterOf(At("BagCon/Bag/Areas/CombineArea")), DragSteps);
        Answer();
    }

    public void Dispose()
    {
        GameLanguageManager.CurrentLanguage = GameLanguageManager.SupportedLanguage.English;
        _host.Dispose();
    }

    private sealed record Move(string Label, Action<LevelExplorer> Perform);

    private sealed class StateNode
    {
        public StateNode(string key, List<Move> moves)
        {
            Key = key;
            Untried = moves;
        }

        public string Key { get; }
        public List<Move> Untried { get; }
        /// <summary>Where each move that changed something led.</summary>
        public Dictionary<string, StateNode> Next { get; } = new();
        /// <summary>Moves that ended the level, and the ending each reached.</summary>
        public Dictionary<string, string> Endings { get; } = new();
        public List<string> Silent { get; } = new();
    }
}
