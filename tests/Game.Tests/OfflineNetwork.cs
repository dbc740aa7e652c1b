using TwistEndings.Game.Boot;
using TwistEndings.Game.Promo;
using TwistEndings.Game.ServerClient;

namespace TwistEndings.Game.Tests;

/// <summary>
/// Boot options for tests that are not about the network: the game-server ping always fails (so the
/// client takes its connection-failure path without a socket), and the promotion links point at a closed
/// loopback port. No test reaches a server it did not start.
/// </summary>
public static class OfflineNetwork
{
    public static GameBootOptions Apply(GameBootOptions options)
    {
        options.ServerPing = new FailingPing();
        const string closed = "http://127.0.0.1:1/";
        options.Promo = new PromoSettings { BannerUrl = closed + "banner.png", IconUrl = closed + "icon.png", StoreUrl = closed + "store" };
        return options;
    }

    private sealed class FailingPing : IServerPing
    {
        public void Start(string host, int timeoutMs, Action<long> done) => Task.Run(() => done(-1));
    }
}
