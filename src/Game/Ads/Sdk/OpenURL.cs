using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Ads;

/// <summary>
/// A button that opens <see cref="url"/> in the system browser. The link goes through the app services,
/// which open only http and https links and never through a shell; an empty link is logged and nothing opens.
/// </summary>
public sealed class OpenURL : Component
{
    public string url = "";

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Open);

    public void Open()
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error(GameObject.Name + "跳转链接为空");
            return;
        }
        var app = World.Service<AppServices>();
        if (app == null) Log.Warning("OpenURL: no app services; the link is not opened");
        else app.OpenLink(url);
    }
}
