using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Runtime.Tests.Bridge;

/// <summary>A channel-SDK-like stand-in: methods found by name, one answering by message.</summary>
public sealed class FakeSdk : JavaStandIn
{
    /// <summary>
    /// This field and the LastText property are both reached as Java fields through Get and Set.
    /// GetPlatform_id returns this one, so a value set through the bridge shows in the next call.
    /// </summary>
    public int PlatformId = 121;
    public string? LastText { get; set; }
    public readonly List<int> BannerCodes = new();

    /// <summary>
    /// Looked up by exact spelling and case from strings in the tests, so tidying these method
    /// names would break the calls.
    /// </summary>
    public int GetPlatform_id() => PlatformId;
    public bool GetISLogin() => false;
    public void showBannerAd(int code) => BannerCodes.Add(code);
    public string Echo(string text) => text;
    public void Fail() => throw new InvalidOperationException("SDK not ready");
    /// <summary>
    /// Gives its answer as a message instead of a return value. It goes to the object named SDKMgr,
    /// the default name in MakeReceiver, and arrives with the next Step.
    /// </summary>
    public void Login() => SendMessage("SDKMgr", "LoginCallBack", "4321");
    public string Describe(JavaStandIn other) => other.ClassName;
}

/// <summary>The receiving end of Java messages on a scene object.</summary>
public sealed class MessageReceiver : Component
{
    /// <summary>
    /// Thread and frame are kept beside the text so that a test can check where and when a message
    /// was delivered, not only that it came.
    /// </summary>
    public readonly List<(string Text, int Thread, long Frame)> Received = new();

    public void LoginCallBack(string id) =>
        Received.Add((id, Environment.CurrentManagedThreadId, World.Frame));

    /// <summary>
    /// Fails on purpose, to show what a throwing handler does to the messages queued behind it.
    /// </summary>
    public void Boom(string _) => throw new InvalidOperationException("handler failed");
}

public class JavaBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit creates this class anew for each test, so classes registered on this host's bridge and
    /// objects in its world do not carry over to the next.
    /// </summary>
    private readonly HeadlessHost _host = new(TestContent.Root);
    private JavaBridge Bridge => _host.App.Java;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bridge_is_a_service_of_the_app_and_bound_in_the_container()
    {
        // All three routes must give the same bridge. The JavaObject and JavaClass constructors
        // take no bridge, so they find the classes registered here only if the current one is this
        // one.
        Assert.Same(Bridge, _host.World.Service<JavaBridge>());
        Assert.Same(Bridge, _host.World.RootContainer.Resolve<JavaBridge>());
        Assert.Same(Bridge, JavaBridge.Current);
    }

    [Fact]
    public void Objects_are_constructed_by_class_name_with_their_arguments()
    {
        object?[]? seen = null;
        // The factory keeps the argument array it is handed, so the test can check the values and
        // their order.
        Bridge.Register("com.example.Sdk", args => { seen = args; return new FakeSdk(); });

        var obj = new JavaObject("com.example.Sdk", "key", 5);
        Assert.Equal(new object?[] { "key", 5 }, seen);
        Assert.Equal("com.example.Sdk", obj.ClassName);
        Assert.IsType<FakeSdk>(obj.Target);
        // The factory returns a bare FakeSdk, so the name on it comes from the registration.
        Assert.Equal("com.example.Sdk", obj.Target.ClassName);
    }

    [Theory]
    [InlineData("new object")]
    [InlineData("class handle")]
    [InlineData("bridge.NewObject")]
    public void A_class_that_is_not_there_fails_like_a_missing_Java_class(string how)
    {
        // Each text picks one way in, with the last left to the default arm. The class handle
        // calls nothing, so its name must already be checked when it is constructed.
        Action act = how switch
        {
            "new object" => () => _ = new JavaObject("com.missing.Activity"),
            "class handle" => () => _ = new JavaClass("com.missing.Activity"),
            _ => () => Bridge.NewObject("com.missing.Activity"),
        };
        var ex = Assert.Throws<JavaException>(act);
        Assert.Contains("ClassNotFoundException: com.missing.Activity", ex.Message);
    }

    [Fact]
    public void Methods_are_found_by_name_and_every_call_is_recorded()
    {
        Bridge.Register<FakeSdk>("com.example.Sdk");
        var obj = Bridge.NewObject("com.example.Sdk");

        obj.Call("showBannerAd", 2);
        obj.Call("showBannerAd", 2L); // a long argument fits an int parameter
        Assert.Equal(121, obj.Call<int>("GetPlatform_id"));
        Assert.False(obj.Call<bool>("GetISLogin"));

        var sdk = (FakeSdk)obj.Target;
        Assert.Equal(new[] { 2, 2 }, sdk.BannerCodes);
        // Calls are recorded in order with their arguments. Both 2 and 2L print as 2, so the two
        // banner entries look the same.
        Assert.Equal(new[] { "showBannerAd(2)", "showBannerAd(2)", "GetPlatform_id()", "GetISLogin()" },
            sdk.Calls.Select(c => c.ToString()));
        Assert.Equal(2, sdk.CallCount("showBannerAd"));
    }

    /// <summary>
    /// showBannerAd exists with one int parameter, so calling it with no arguments or with two
    /// finds nothing: the arguments are part of the lookup, not just the name.
    /// </summary>
    [Theory]
    [InlineData("nope", 0, "no method 'nope' taking no arguments")]
    [InlineData("showBannerAd", 0, "no method 'showBannerAd' taking no arguments")]
    [InlineData("showBannerAd", 2, "no method 'showBannerAd' taking (String, Int32)")]
    [InlineData("getplatform_id", 0, "no method 'getplatform_id'")] // Java names are case-sensitive
    [InlineData("ClearCalls", 0, "no method 'ClearCalls'")] // the base class's own members are not Java methods
    public void A_method_the_class_does_not_have_fails_with_NoSuchMethodError(string method, int argCount, string expected)
    {
        Bridge.Register<FakeSdk>("com.example.Sdk");
        var obj = Bridge.NewObject("com.example.Sdk");
        // Any count but 0 gives the same pair, a string and an int, which the message lists as
        // (String, Int32). A row with another count would need its own case here.
        var args = argCount switch { 0 => Array.Empty<object?>(), _ => new object?[] { "x", 1 } };
        var ex = Assert.Throws<JavaException>(() => obj.Call(method, args));
        Assert.Contains("NoSuchMethodError", ex.Message);
        Assert.Contains(expected, ex.Message);
        Assert.Contains("com.example.Sdk", ex.Message);
    }

    /// <summary>
    /// Whole numbers pass between int and long and widen to float, and 2.5 is exact as both float
    /// and double. Null is a valid string result.
    /// </summary>
    public static TheoryData<object?, Type, object?> GoodResults => new()
    {
        { 7, typeof(int), 7 },
        { 7, typeof(long), 7L },
        { 7L, typeof(int), 7 },
        { 7, typeof(float), 7f },
        { 2.5, typeof(float), 2.5f },
        { 2.5f, typeof(double), 2.5 },
        { true, typeof(bool), true },
        { "abc", typeof(string), "abc" },
        { null, typeof(string), null },
        { new[] { 1, 2 }, typeof(int[]), new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(GoodResults))]
    public void Typed_results_convert_between_Java_number_types(object? returned, Type asked, object? expected)
    {
        var obj = ScriptedObject(returned);
        // The result type is known only at run time, so the generic Call is found by reflection.
        // Single throws if JavaObject gains a second generic Call. The empty argument array is
        // passed explicitly because Invoke does not expand params.
        var result = typeof(JavaObject).GetMethods()
            .Single(m => m.Name == "Call" && m.IsGenericMethodDefinition)
            .MakeGenericMethod(asked)
            .Invoke(obj, new object[] { "get", Array.Empty<object?>() });
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Text is not parsed and a bool is not a number. 3,000,000,000 exceeds the int maximum of
    /// 2,147,483,647, 2.5 would lose its fraction, and null has no int or bool value.
    /// </summary>
    public static TheoryData<object?, Type> BadResults => new()
    {
        { "7", typeof(int) },
        { true, typeof(int) },
        { 1, typeof(bool) },
        { 7, typeof(string) },
        { 3_000_000_000L, typeof(int) },
        { 2.5f, typeof(int) },
        { null, typeof(int) },
        { null, typeof(bool) },
    };

    [Theory]
    [MemberData(nameof(BadResults))]
    public void A_result_of_another_type_fails_with_a_clear_message(object? returned, Type asked)
    {
        var obj = ScriptedObject(returned);
        var call = typeof(JavaObject).GetMethods()
            .Single(m => m.Name == "Call" && m.IsGenericMethodDefinition)
            .MakeGenericMethod(asked);
        var ex = Assert.Throws<JavaException>(() =>
        {
            // Invoke wraps whatever the method throws, and Assert.Throws accepts only the exact
            // type, so the inner exception is thrown on.
            try { call.Invoke(obj, new object[] { "get", Array.Empty<object?>() }); }
            catch (System.Reflection.TargetInvocationException e) { throw e.InnerException!; }
        });
        Assert.StartsWith("com.example.Scripted.get gave ", ex.Message);
        // The message uses the .NET type name, so for int it ends with "not a Int32".
        Assert.EndsWith("not a " + asked.Name, ex.Message);
    }

    private JavaObject ScriptedObject(object? result)
    {
        Bridge.Register("com.example.Scripted", _ => new JavaStandIn().Returns("get", result));
        return Bridge.NewObject("com.example.Scripted");
    }

    [Fact]
    public void An_error_inside_the_Java_code_comes_out_as_a_JavaException()
    {
        Bridge.Register<FakeSdk>("com.example.Sdk");
        var obj = Bridge.NewObject("com.example.Sdk");
        var ex = Assert.Throws<JavaException>(() => obj.Call("Fail"));
        // The message joins class, method, exception type and text, and the exception itself stays
        // available as InnerException.
        Assert.Equal("com.example.Sdk.Fail failed: InvalidOperationException: SDK not ready", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);

        // A factory that throws counts as a failing constructor, so the message carries the name
        // Java gives constructors where a method name would be.
        Bridge.Register("com.example.Broken", _ => throw new InvalidOperationException("no context"));
        var ctor = Assert.Throws<JavaException>(() => Bridge.NewObject("com.example.Broken"));
        Assert.Contains("com.example.Broken.<init> failed", ctor.Message);
    }

    [Fact]
    public void Handlers_answer_calls_with_any_arguments_and_take_precedence_over_methods()
    {
        var sdk = new FakeSdk();
        // Without a handler GetPlatform_id would give 121, so 14 shows that the handler goes
        // first. FakeSdk has no method "sum"; its handler takes however many arguments come, here
        // 1 + 2 + 3 = 6.
        sdk.On("GetPlatform_id", _ => 14).On("sum", args => args.Cast<int>().Sum());
        Bridge.Register("com.example.Sdk", _ => sdk);
        var obj = Bridge.NewObject("com.example.Sdk");
        Assert.Equal(14, obj.Call<int>("GetPlatform_id"));
        Assert.Equal(6, obj.Call<int>("sum", 1, 2, 3));
    }

    [Fact]
    public void Static_fields_and_methods_live_on_the_class()
    {
        var instance = new FakeSdk();
        // A field declared as null exists and reads as null, unlike the undeclared "Nope" below,
        // which fails with NoSuchFieldError.
        var statics = new JavaStandIn()
            .DeclareField("Instance", instance)
            .DeclareField("activity", null)
            .Returns("version", "3.1");
        // Null in place of a factory registers a class with statics only. Its name is known, so
        // constructing it fails with InstantiationException and not as a missing class.
        Bridge.Register("com.ads.MainActivity", null, statics);

        var cls = new JavaClass("com.ads.MainActivity");
        var jo = cls.GetStatic<JavaObject>("Instance");
        Assert.Same(instance, jo.Target);
        Assert.Equal(121, jo.Call<int>("GetPlatform_id"));
        Assert.Null(cls.GetStatic<JavaObject>("activity"));
        Assert.Equal("3.1", cls.CallStatic<string>("version"));

        cls.SetStatic("activity", jo);
        Assert.Same(instance, cls.GetStatic<JavaObject>("activity").Target); // a Java object goes in as itself

        var missing = Assert.Throws<JavaException>(() => cls.GetStatic<int>("Nope"));
        Assert.Contains("NoSuchFieldError: no field 'Nope' in class com.ads.MainActivity", missing.Message);
        Assert.Throws<JavaException>(() => cls.SetStatic("Nope", 1));

        // Only statics: the class cannot be constructed.
        var ctor = Assert.Throws<JavaException>(() => Bridge.NewObject("com.ads.MainActivity"));
        Assert.Contains("InstantiationException", ctor.Message);
    }

    [Fact]
    public void An_object_reaches_its_class_statics_and_its_own_fields()
    {
        // Statics belong to the class name, not to one handle: the 4 written through the object is
        // read back through a new JavaClass.
        Bridge.Register<FakeSdk>("com.example.Sdk", new JavaStandIn().DeclareField("count", 3));
        var obj = Bridge.NewObject("com.example.Sdk");
        Assert.Equal(3, obj.GetStatic<int>("count"));
        obj.SetStatic("count", 4);
        Assert.Equal(4, new JavaClass("com.example.Sdk").GetStatic<int>("count"));

        Assert.Equal(121, obj.Get<int>("PlatformId"));
        // The long 18 is converted to fit the int field, as a call argument would be. Text cannot
        // be converted, so the later Set with "text" throws.
        obj.Set("PlatformId", 18L);
        Assert.Equal(18, obj.Call<int>("GetPlatform_id"));
        obj.Set("LastText", "hi");
        Assert.Equal("hi", obj.Get<string>("LastText"));
        Assert.Throws<JavaException>(() => obj.Set("PlatformId", "text"));
        Assert.Throws<JavaException>(() => obj.Get<int>("BannerCodes2"));
    }

    [Fact]
    public void Java_objects_passed_as_arguments_arrive_as_themselves()
    {
        Bridge.Register<FakeSdk>("com.example.Sdk");
        Bridge.Register("com.example.Other", _ => new JavaStandIn());
        var sdk = Bridge.NewObject("com.example.Sdk");
        var other = Bridge.NewObject("com.example.Other");
        Assert.Equal("com.example.Other", sdk.Call<string>("Describe", other));
    }

    // ---- messages from the Java side ----

    private MessageReceiver MakeReceiver(string name = "SDKMgr", GameObject? parent = null) =>
        new GameObject(_host.World, name, parent).AddComponent<MessageReceiver>();

    [Fact]
    public void A_message_sent_from_another_thread_arrives_on_the_frame_thread_in_the_next_frame()
    {
        var receiver = MakeReceiver();
        // One frame runs first, so the frame number noted below belongs to a finished frame and
        // the next Step is exactly one later.
        _host.Step();
        var frameThread = Environment.CurrentManagedThreadId;
        var sentAfterFrame = _host.World.Frame;

        var sender = new Thread(() => Bridge.SendMessageToObject("SDKMgr", "LoginCallBack", "id-7"));
        sender.Start();
        // Waiting for the sender makes sure the message is already queued, so the empty list below
        // means it is held back, not that it is still unsent.
        sender.Join();
        Assert.Empty(receiver.Received);

        _host.Step();
        var (text, thread, frame) = Assert.Single(receiver.Received);
        Assert.Equal("id-7", text);
        // Step runs the frame on the thread that calls it, so the test's own thread is the one
        // expected here.
        Assert.Equal(frameThread, thread);
        Assert.Equal(sentAfterFrame + 1, frame);
    }

    [Fact]
    public void A_stand_in_answers_through_a_message_to_the_named_object()
    {
        var receiver = MakeReceiver();
        Bridge.Register<FakeSdk>("com.example.Sdk");
        Bridge.NewObject("com.example.Sdk").Call("Login");
        // Sending from the frame thread makes no difference: the message still waits for the next
        // Step and is not delivered inside Call.
        Assert.Empty(receiver.Received);
        _host.Step();
        Assert.Equal("4321", Assert.Single(receiver.Received).Text);
    }

    [Fact]
    public void A_message_finds_an_active_object_below_the_roots_when_no_root_has_the_name()
    {
        // Managers is the only root made here and has another name, so the search must go below
        // the roots to find "ad".
        var root = new GameObject(_host.World, "Managers");
        var receiver = MakeReceiver("ad", root);
        Bridge.SendMessageToObject("ad", "LoginCallBack", "x");
        _host.Step();
        Assert.Single(receiver.Received);
    }

    [Fact]
    public void Of_two_roots_with_the_name_the_active_one_receives()
    {
        // The inactive object is made first, so simply taking the first root with the name would
        // pick the wrong one.
        var inactive = MakeReceiver();
        inactive.GameObject.SetActive(false);
        var active = MakeReceiver();
        Bridge.SendMessageToObject("SDKMgr", "LoginCallBack", "x");
        _host.Step();
        Assert.Empty(inactive.Received);
        Assert.Single(active.Received);
    }

    /// <summary>
    /// Four rows give the reason expected in the log. The last has no method name, which is logged
    /// with a different sentence, and null marks that case.
    /// </summary>
    [Theory]
    [InlineData("NoSuchObject", "LoginCallBack", "no active scene object named 'NoSuchObject'")]
    [InlineData("Hidden", "LoginCallBack", "no active scene object named 'Hidden'")]
    [InlineData("", "LoginCallBack", "no active scene object named ''")]
    [InlineData("SDKMgr", "NoSuchMethod", "no component on 'SDKMgr' takes it")]
    [InlineData("SDKMgr", "", null)]
    public void An_undeliverable_message_is_logged_and_dropped(string target, string method, string? expected)
    {
        var receiver = MakeReceiver();
        // This object exists but is inactive, so its message is dropped with the same reason as
        // one for a name that is not there.
        MakeReceiver("Hidden").GameObject.SetActive(false);
        Bridge.SendMessageToObject(target, method, "payload");
        _host.Step();
        Assert.Empty(receiver.Received);
        var line = expected == null
            ? "Message without a method name from the Java side dropped (for 'SDKMgr')"
            : $"Message {method} from the Java side dropped: {expected}";
        // Looks for a log entry equal to the whole line, so any change to the wording breaks this
        // test.
        Assert.Contains(line, _host.Logs.Lines);
        _host.Step(); // the frame loop goes on
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_later_messages_still_arrive()
    {
        var receiver = MakeReceiver();
        // Both messages are queued before the single Step, so that one frame must get past the
        // exception and still deliver the second.
        Bridge.SendMessageToObject("SDKMgr", "Boom", "x");
        Bridge.SendMessageToObject("SDKMgr", "LoginCallBack", "after");
        _host.Step();
        Assert.Contains(_host.Logs.Lines, l => l.Contains("Exception in MessageReceiver.Boom") && l.Contains("handler failed"));
        Assert.Equal("after", Assert.Single(receiver.Received).Text);
    }
}
