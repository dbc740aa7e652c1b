using System.Text.Json;
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Runtime.Bridge;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>The real game on a channel, with the channel SDK's messages scripted through the Java bridge.</summary>
internal sealed class SdkGame : IDisposable
{
    public SdkGame(string channel = "Other", AdSettings? ads = null)
    {
        Game = new AdGame((ads ?? AdSettings.Default) with { Channel = channel });
        Host.Step();
    }

    public AdGame Game { get; }
    public TwistEndings.Runtime.Hosting.HeadlessHost Host => Game.Host;
    public SDKMgr Sdk => MonoSingleton<SDKMgr>.Instance;
    public ChannelSdkStandIn Java => Game.StandIn.ChannelSdk;

    /// <summary>A result from the SDK, delivered in the next frame as the phone delivers it.</summary>
    public void Send(string adType, string adResulet, string mes = "")
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["adType"] = adType, ["adResulet"] = adResulet, ["mes"] = mes });
        SendRaw(json);
    }

    public void SendRaw(string json)
    {
        Host.World.Service<JavaBridge>()!.SendMessageToObject(SDKMgr.ObjectName, "CallBackFromAndroid", json);
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
