using System.Globalization;
using System.Net.Http.Headers;
using R3;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Core;

/// <summary>Where the network time comes from (settings, not code).</summary>
public sealed record TimeHandlerSettings(string PrimaryUrl, string BackupUrl);

/// <summary>
/// Reads the real date from the network: the Date header of a large web site, else a public time
/// service, else a quit-or-retry message. Both requests are commands placed first in the queue.
/// </summary>
public sealed class TimeHandler : IInitializable
{
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    [Inject] public CommandHandler _ch = null!;
    private readonly MessageBroker _broker;
    private readonly TimeHandlerSettings _settings;
    private readonly HttpClient _http;
    private readonly GameWorld _world;
    private readonly Action _quit;

    public TimeHandler(CommandHandler ch, MessageBroker broker, TimeHandlerSettings settings, HttpClient http, GameWorld world, GameApp? app = null)
    {
        _ch = ch;
        _broker = broker;
        _settings = settings;
        _http = http;
        _world = world;
        _quit = app != null ? app.RequestQuit : () => { };
    }

    public DateTime GameStartTime { get; private set; }

    public void Initialize()
    {
        var primary = Observable.Defer(() =>
        {
            Log.Info("GettingTime");
            return Request(async ct =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, _settings.PrimaryUrl);
                request.Headers.TryAddWithoutValidation("Accept", "text/html, application/xhtml+xml, */*");
                request.Headers.TryAddWithoutValidation("User-Agent", "Mozilla/5.0 (compatible; MSIE 10.0; Windows NT 6.1; Trident/6.0)");
                request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
                request.Content = new StringContent("");
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                using var response = await _http.SendAsync(request, ct).ConfigureAwait(false);
                var date = response.Headers.TryGetValues("date", out var values) ? values.FirstOrDefault() : null;
                return ParseDateHeader(date);
            });
        }).Do(onCompleted: r =>
        {
            if (!r.IsFailure) return;
            Log.Error($"Network time failed: {r.Exception.Message}");
            BackupGetTimeMethod();
        });
        _ch.ExecuteCommand(primary, CommandHandler.ExecuteType.AddToQueueAsFirst);
    }

    internal void BackupGetTimeMethod()
    {
        var backup = Observable.Defer(() =>
        {
            Log.Info("Use Backup Method To Get Time");
            return Request(async ct =>
            {
                var text = await _http.GetStringAsync(_settings.BackupUrl, ct).ConfigureAwait(false);
                return ParseBackupAnswer(text);
            });
        }).Do(onCompleted: r =>
        {
            if (!r.IsFailure) return;
            Log.Error($"Backup network time failed: {r.Exception.Message}");
            _broker.Publish(new MessageManager.TwoChoiceMessage(
                "网络连接失败……", "退出", _quit, "重试", Retry, CommandHandler.ExecuteType.AddToQueueAsFirst));
        });
        _ch.ExecuteCommand(backup, CommandHandler.ExecuteType.AddToQueueAsFirst);
    }

    private void Retry()
    {
        _ch.Suspend();
        Initialize();
        _ch.Resume();
    }

    /// <summary>
    /// Runs the request off the frame thread and finishes on it, failing after ten seconds. The limit is
    /// a timer of the game's wall clock that fails the stream and cancels the request itself: a server
    /// that takes the request and never answers would otherwise hold the queue for the HTTP client's
    /// own 100 s. The answer and the limit both finish the stream through the frame dispatcher; the
    /// first one there wins.
    /// </summary>
    private Observable<Unit> Request(Func<CancellationToken, Task<DateTime>> fetch) =>
        Observable.Create<DateTime>(observer =>
            {
                var cancel = new CancellationTokenSource();
                var ended = false; // read and written on the frame thread only
                void Finish(Action<Observer<DateTime>> end) => _world.Dispatcher.Post(() =>
                {
                    if (ended) return;
                    ended = true;
                    end(observer);
                });
                var limit = _world.WallClock.CreateTimer(_ =>
                {
                    Finish(o => o.OnCompleted(Result.Failure(new TimeoutException($"No answer within {RequestTimeout.TotalSeconds:0} s"))));
                    cancel.Cancel();
                }, null, RequestTimeout, Timeout.InfiniteTimeSpan);
                Task<DateTime> task;
                try
                {
                    task = fetch(cancel.Token);
                }
                catch (Exception ex)
                {
                    task = Task.FromException<DateTime>(ex);
                }
                task.ContinueWith(t =>
                {
                    limit.Dispose();
                    if (t.IsCompletedSuccessfully)
                        Finish(o =>
                        {
#pragma warning disable RS0030 // the task has completed successfully: its result is there, nothing blocks
                            o.OnNext(t.Result);
#pragma warning restore RS0030
                            o.OnCompleted();
                        });
                    else Finish(o => o.OnCompleted(Result.Failure(t.Exception?.GetBaseException() ?? new OperationCanceledException())));
                }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                return Disposable.Create(() =>
                {
                    ended = true;
                    limit.Dispose();
                    cancel.Cancel();
                });
            })
            .Select(time =>
            {
                GameStartTime = time;
                Log.Info(time.ToLongTimeString());
                return Unit.Default;
            });

    /// <summary>"Mon, 05 Aug 2019 10:00:00 GMT" to local time.</summary>
    public static DateTime ParseDateHeader(string? header, TimeZoneInfo? zone = null)
    {
        if (header == null) throw new FormatException("The answer has no date header");
        var utc = DateTime.ParseExact(header, "ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone ?? TimeZoneInfo.Local);
    }

    /// <summary>The time service answers two characters, then milliseconds since 1970 (UTC).</summary>
    public static DateTime ParseBackupAnswer(string text, TimeZoneInfo? zone = null)
    {
        if (text.Length < 3) throw new FormatException("The time service's answer is too short");
        var ms = decimal.Parse(text[2..].Trim(), NumberStyles.Number, CultureInfo.InvariantCulture);
        return TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddMilliseconds((double)ms), zone ?? TimeZoneInfo.Local);
    }
}
