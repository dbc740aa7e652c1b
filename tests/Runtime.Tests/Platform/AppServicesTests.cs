/*
 * Checks what the app offers a game besides its scenes: language, version, quitting, a lasting
 * device identifier, links and the log file. LanguageTests feeds literal text to the static
 * SystemLanguages functions and needs a host only for the option that overrides them.
 * AppServicesTests gives each test a temporary data folder; disposing one host and starting
 * another on the same folder plays the part of a restart. Links that pass the checks end up in the
 * host's Links list, where the tests read them back.
 */
using System.Reflection;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.HostSystem;

namespace TwistEndings.Runtime.Tests.Platform;

public class LanguageTests
{
    /// <summary>
    /// For Chinese the script tag is looked at first, then the region, and a bare "zh" stays plain
    /// Chinese. Other languages go by the first part alone, so es-ES and es-MX agree. Encoding and
    /// modifier are dropped: en_GB.UTF-8@euro is read as en_GB. The C and POSIX locales name no
    /// language and give Unknown, as null does.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)] // the script decides before the region
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CHS", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-MO", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("es-ES", SystemLanguage.Spanish)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("fr_CA.UTF-8", SystemLanguage.French)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    [InlineData("tlh-Latn", SystemLanguage.Unknown)]
    public void Locale_names_map_to_system_languages(string? culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCultureName(culture));

    /// <summary>
    /// A null stands for a variable that is not set and is passed over. A value that is set ends
    /// the search even when it names no language: LC_ALL as C gives Unknown although LANG says
    /// Russian.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", null, null, "en_US.UTF-8", SystemLanguage.Japanese)] // the UI culture wins
    [InlineData("", "fr_FR.UTF-8", "de_DE.UTF-8", "en_US.UTF-8", SystemLanguage.French)]
    [InlineData("", null, "de_DE.UTF-8", "en_US.UTF-8", SystemLanguage.German)]
    [InlineData("", null, null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("", "C", null, "ru_RU.UTF-8", SystemLanguage.Unknown)] // the first variable set decides
    [InlineData("", null, null, null, SystemLanguage.Unknown)]
    public void Without_culture_data_the_locale_variables_are_read_in_order(
        string culture, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the test never touches the environment of the
        // process, which other tests share.
        Assert.Equal(expected, SystemLanguages.Detect(culture, v => env.GetValueOrDefault(v)));
    }

    /// <summary>
    /// Names match in any letter case and surrounding spaces are ignored. Plain enum parsing would
    /// also take a number such as 22 or a comma list such as English,French, so those two rows make
    /// sure that both are refused.
    /// </summary>
    [Theory]
    [InlineData("Japanese", true, SystemLanguage.Japanese)]
    [InlineData("chinesetraditional", true, SystemLanguage.ChineseTraditional)]
    [InlineData("ko-KR", true, SystemLanguage.Korean)]
    [InlineData(" fr ", true, SystemLanguage.French)]
    [InlineData("22", false, SystemLanguage.Unknown)]
    [InlineData("English,French", false, SystemLanguage.Unknown)]
    [InlineData("Klingon", false, SystemLanguage.Unknown)]
    [InlineData("", false, SystemLanguage.Unknown)]
    public void A_language_setting_takes_a_language_or_a_locale_name(string text, bool ok, SystemLanguage expected)
    {
        Assert.Equal(ok, SystemLanguages.TryParse(text, out var language));
        // The language is compared only after a successful parse; what a failed one leaves in the
        // out value is not pinned down.
        if (ok) Assert.Equal(expected, language);
    }

    [Fact]
    public void The_app_option_overrides_the_system_language()
    {
        // Set before the app is built, the option makes the answer independent of the machine's
        // own culture.
        using var host = new HeadlessHost(TestContent.Root, configure: o => o.Language = SystemLanguage.Korean);
        Assert.Equal(SystemLanguage.Korean, host.App.AppServices.Language);
    }
}

public class AppServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no identifier or log file carries
    /// over from one test to the next.
    /// </summary>
    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_services_are_in_the_world_and_the_container()
    {
        using var host = _dir.Start();
        var app = host.App;
        // Assert.Same compares references: world and container must hand out the very object the
        // app holds, since a second copy would have state of its own.
        Assert.Same(app.AppServices, host.World.Service<AppServices>());
        Assert.Same(app.AppServices, host.World.RootContainer.Resolve<AppServices>());
        Assert.Same(app.Preferences, host.World.RootContainer.Resolve<Runtime.Storage.Preferences>());
        Assert.Same(app.SaveFile, host.World.Service<Runtime.Storage.SaveFile>());
        Assert.Equal(Path.GetFullPath(_dir.Path), app.AppServices.DataDir);
    }

    [Fact]
    public void The_version_is_the_given_one_or_the_default()
    {
        // The first host is disposed at the end of this statement, before the second one opens the
        // same data folder.
        using (var plain = _dir.Start()) Assert.Equal("1.0.0", plain.App.AppServices.Version);
        using var given = _dir.Start(o => o.Version = "2.3.1");
        Assert.Equal("2.3.1", given.App.AppServices.Version);
    }

    [Fact]
    public void An_assembly_version_loses_its_build_suffix()
    {
        // An informational version may carry build data after a plus sign, so 1.2.3+abc would
        // become 1.2.3. Without an assembly the result is null, which leaves the choice of a
        // default to the caller.
        var version = AppServices.VersionOf(typeof(AppServices).Assembly);
        Assert.False(string.IsNullOrEmpty(version));
        Assert.DoesNotContain('+', version);
        Assert.Null(AppServices.VersionOf(null));
    }

    [Fact]
    public void Quitting_asks_the_app_to_close()
    {
        using var host = _dir.Start();
        Assert.False(host.App.QuitRequested);
        // Quit only raises a request that the owner of the app reads; the process goes on, which
        // is why the test can look at the flag afterwards.
        host.App.AppServices.Quit();
        Assert.True(host.App.QuitRequested);
    }

    // ---- device identifier ----

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_across_restarts()
    {
        string id;
        // The block closes the first host before the file is read and before the second host
        // starts.
        using (var first = _dir.Start()) id = first.App.AppServices.DeviceId;
        // This is the "N" form of a Guid: 32 lower-case hex digits without dashes.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(_dir.File("device-id")).Trim());

        using var second = _dir.Start();
        Assert.Equal(id, second.App.AppServices.DeviceId);
        // Reading a good file is silent, so a line naming device-id here would mean that the file
        // had been rejected or replaced.
        Assert.DoesNotContain(second.Logs.Lines, l => l.Contains("device-id"));

        // A host that is not given this folder has an identifier of its own, so the value belongs
        // to the data folder and not to the machine.
        using var elsewhere = new HeadlessHost(TestContent.Root);
        Assert.NotEqual(id, elsewhere.App.AppServices.DeviceId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a guid")]
    [InlineData("00000000000000000000000000000000")]
    [InlineData("\0\0\u0001binary")]
    public void A_corrupt_device_identifier_file_is_replaced_by_a_new_identifier(string content)
    {
        // The bad content must be there before the host starts, as if a former run had left it.
        File.WriteAllText(_dir.File("device-id"), content);
        string id;
        using (var host = _dir.Start())
        {
            id = host.App.AppServices.DeviceId;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Contains(host.Logs.Lines, l => l.Contains("device identifier file device-id is unusable")
                                                  && l.Contains("made a new device identifier"));
        }
        // The unusable file is renamed rather than deleted, and exactly one copy of it is left.
        Assert.Single(Directory.GetFiles(_dir.Path, "device-id.corrupt-*"));
        // Another start proves that the replacement was written to disk and not just held in
        // memory by the first host.
        using var again = _dir.Start();
        Assert.Equal(id, again.App.AppServices.DeviceId);
    }

    [Fact]
    public void A_folder_where_the_device_identifier_file_belongs_is_moved_aside_and_the_new_identifier_kept()
    {
        // A folder of that name would make writing the file fail, so it has to be moved away
        // before the new identifier can be stored.
        Directory.CreateDirectory(_dir.File("device-id"));
        string id;
        using (var host = _dir.Start())
        {
            id = host.App.AppServices.DeviceId;
            Assert.Contains(host.Logs.Lines, l => l.Contains("device-id is unusable: a folder stands where the file should be"));
        }
        Assert.Single(Directory.GetDirectories(_dir.Path, "device-id.corrupt-*"));
        using var again = _dir.Start();
        Assert.Equal(id, again.App.AppServices.DeviceId);
    }

    [Fact]
    public void A_hand_written_identifier_in_another_guid_form_is_kept()
    {
        var guid = Guid.NewGuid();
        // Dashes, capitals and a line end are what a person or an editor may leave in the file.
        // The text is parsed as a Guid and given back in the "N" form, so it counts as the same
        // identifier and is not replaced.
        File.WriteAllText(_dir.File("device-id"), guid.ToString("D").ToUpperInvariant() + "\r\n");
        using var host = _dir.Start();
        Assert.Equal(guid.ToString("N"), host.App.AppServices.DeviceId);
    }

    // ---- links ----

    [Theory]
    [InlineData("file:///etc/passwd", "not file:")]
    [InlineData("FILE:///C:/Windows/system32/calc.exe", "not file:")]
    [InlineData("javascript:alert(1)", "not javascript:")]
    [InlineData("ftp://example.com/game.apk", "not ftp:")]
    [InlineData("mailto:someone@example.com", "not mailto:")]
    [InlineData("data:text/html,<b>hi</b>", "not data:")]
    [InlineData("/relative/path", "")] // read as file: on Unix, as not absolute on Windows
    [InlineData("relative/page.html", "not an absolute URL")]
    [InlineData("www.example.com", "not an absolute URL")]
    [InlineData("http://", "not an absolute URL")]
    [InlineData("https:///only/path", "not an absolute URL")]
    [InlineData("http:example.com", "not an absolute URL")]
    [InlineData("http:/example.com", "not an absolute URL")]
    [InlineData("https://exa mple.com", "spaces or control characters")]
    [InlineData(" https://example.com", "spaces or control characters")]
    [InlineData("https://example.com/\n--help", "spaces or control characters")]
    [InlineData("", "the link is empty")]
    [InlineData(null, "the link is empty")]
    public void Links_other_than_http_and_https_are_refused_and_logged(string? url, string reason)
    {
        // Each row pairs a link with a piece of the reason that must appear in the log. The rows
        // cover other schemes, missing hosts, relative paths, and spaces or control characters,
        // which are refused even at the very start of the text.
        using var host = _dir.Start();
        Assert.False(host.App.AppServices.OpenLink(url));
        Assert.Empty(host.Links.Opened);
        var line = Assert.Single(host.Logs.Lines, l => l.StartsWith("Link not opened ("));
        Assert.Contains(reason, line);
        // One row carries a line break inside the link; the refusal must still be a single line of
        // the log.
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/promo?id=3&from=game#top")]
    [InlineData("HTTPS://Example.COM/Path")]
    [InlineData("https://例子.测试/路径")]
    [InlineData("https://example.com:8443/a%20b")]
    public void Http_and_https_links_go_to_the_opener_unchanged(string url)
    {
        using var host = _dir.Start();
        Assert.True(host.App.AppServices.OpenLink(url));
        Assert.Equal(new[] { url }, host.Links.Opened);
    }

    [Fact]
    public void The_system_opener_starts_the_desktop_opener_directly_with_the_link_as_one_argument()
    {
        // The link is full of characters that a shell would act on, such as &, ;, $( ) and
        // backticks. The command is only built here and never started.
        const string url = "https://example.com/a?b=1&c=$(x);`y`";
        var psi = SystemLinkOpener.CommandFor(url);
        Assert.False(psi.UseShellExecute);
        // ProcessStartInfo takes either Arguments or ArgumentList, not both, so the string has to
        // stay empty.
        Assert.Equal("", psi.Arguments);
        // The link is looked for at the end because an opener can need arguments before it, as
        // rundll32 does for the library and function it calls.
        Assert.Equal(url, psi.ArgumentList[^1]);
        var expected = OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, psi.FileName);
    }

    // ---- logs ----

    [Fact]
    public void Logging_goes_to_a_file_in_the_data_folder_and_the_previous_run_is_kept()
    {
        // No host is needed: the object StartLogging returns marks the span in which lines reach
        // the file, and disposing it closes the file.
        var services = new AppServices(new AppServicesOptions { DataDir = _dir.Path });
        using (services.StartLogging(console: false)) Logging.Log.Info("first run line");
        Logging.Log.Info("not logged to the file");
        // Starting again moves the first run's file to the .previous name. The line logged between
        // the two spans must be in neither file.
        using (services.StartLogging(console: false)) Logging.Log.Warning("second run line");

        var current = File.ReadAllText(_dir.File("twist-endings.log"));
        Assert.Contains("second run line", current);
        Assert.DoesNotContain("first run line", current);
        var previous = File.ReadAllText(_dir.File("twist-endings.previous.log"));
        Assert.Contains("first run line", previous);
        Assert.DoesNotContain("not logged to the file", previous + current);
    }
}
