using TwistEndings.Game.Ads;
using TwistEndings.Game.Promo;
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime.Hosting;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.TestSupport;

/// <summary>What a test's game differs in from the launcher's; every default is the usual test game.</summary>
public sealed record GameTestOptions
{
    /// <summary>The content folder; null: the game's own.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The data folder; null: a fresh one the host deletes when disposed. A restart passes the first host's.</summary>
    public string? DataDir { get; init; }

    public SupportedLanguage Language { get; init; } = SupportedLanguage.English;

    /// <summary>Adverts on (the desktop stand-in shows them) or off (nothing covers the screen).</summary>
    public bool Adverts { get; init; }

    /// <summary>The advert settings when they matter; overrides <see cref="Adverts"/>.</summary>
    public AdSettings? Ads { get; init; }

    /// <summary>No network at all: every connection fails at its ping, promotion pictures come only from the cache.</summary>
    public bool Offline { get; init; } = true;

    public ServerSettings? Server { get; init; }
    public IServerPing? ServerPing { get; init; }
    public PromoSettings? Promo { get; init; }
    public string? Channel { get; init; }
    public bool DebugKeys { get; init; } = true;

    public GameStart Start { get; init; } = GameStart.Selection;

    /// <summary>The level <see cref="GameStart.Level"/> enters; 0 is the tutorial, 1 and up skip it.</summary>
    public int Level { get; init; }

    /// <summary>The scene <see cref="GameStart.FixtureScene"/> loads, by content path ("Scenes/PuzzleGame").</summary>
    public string? FixtureScene { get; init; }

    /// <summary>Runs on the new host before anything boots (stored preferences of an earlier run, say).</summary>
    public Action<HeadlessHost>? BeforeBoot { get; init; }

    /// <summary>Runs after the boot, before the first frame (before the game scene and its ad bridges wake).</summary>
    public Action<HeadlessHost>? BeforeGameScene { get; init; }

    /// <summary>For fixture worlds: bindings the fixture adds to the host's root container before it builds.</summary>
    public Action<HeadlessHost>? Bindings { get; init; }
}
