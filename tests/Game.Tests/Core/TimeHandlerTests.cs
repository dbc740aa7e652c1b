using R3;
using System.Net;
using TwistEndings.Game.Core;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Game.Tests.Core;

public class TimeHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestPaths.Content);
    private readonly CommandHandler _ch = new();
    private readonly MessageBroker _broker = new();
    private readonly FakeHttp _http = new();
    private readonly List<MessageManager.TwoChoiceMessage> _messages = new();

    public TimeHandlerTests() => _broker.Receive<MessageManager.TwoChoiceMessage>().Subscribe(_messages.Add);
    public void Dispose() => _host.Dispose();

    private sealed class FakeHttp : HttpMessageHandler
    {
        public Func<HttpRequestMessage, HttpResponseMessage>? Answer;
        public readonly List<string> Requests = new();
        /// <summary>A server that takes the request and never answers: only cancelling ends the wait.</summary>
        public bool Hang;
        public int Cancelled;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            Requests.Add(request.RequestUri!.ToString());
            if (Hang)
            {
                var never = new TaskCompletionSource<HttpResponseMessage>();
                ct.Register(() =>
                {
                    Interlocked.Increment(ref Cancelled);
                    never.TrySetCanceled(ct);
                });
                return never.Task;
            }
            if (Answer == null) throw new HttpRequestException("network is off");
            return Task.FromResult(Answer(request));
        }
    }

    private TimeHandler Handler() => new(_ch, _broker,
        new TimeHandlerSettings("http://primary.test/", "http://backup.test/cgi-bin/gts/time5a.pr?a=1"),
        new HttpClient(_http), _host.World);

    private void StepUntilIdle() => _host.RunUntil(() => _ch.ActionQueue.Count == 0 || _messages.Count > 0, 600, "the time request ends");

    [Fact]
    public void The_date_header_is_read_as_utc_and_turned_into_local_time()
    {
        var utc8 = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        Assert.Equal(new DateTime(2019, 8, 5, 18, 0, 0), TimeHandler.ParseDateHeader("Mon, 05 Aug 2019 10:00:00 GMT", utc8));
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), TimeHandler.ParseBackupAnswer("t=0", utc8));
        Assert.Throws<FormatException>(() => TimeHandler.ParseDateHeader("yesterday", utc8));
    }

    [Fact]
    public void The_primary_request_sets_the_time()
    {
        _http.Answer = _ =>
        {
            var r = new HttpResponseMessage(HttpStatusCode.OK);
            r.Headers.Date = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
            return r;
        };
        var handler = Handler();
        handler.Initialize();
        Assert.True(_host.Logs.Contains("GettingTime"));
        StepUntilIdle();
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc).ToLocalTime(), handler.GameStartTime);
        Assert.Single(_http.Requests);
    }

    [Fact]
    public void With_the_network_off_both_requests_fail_then_a_quit_or_retry_message_is_published()
    {
        var handler = Handler();
        handler.Initialize();
        StepUntilIdle();
        Assert.True(_host.Logs.Contains("Use Backup Method To Get Time"));
        Assert.Equal(new[] { "http://primary.test/", "http://backup.test/cgi-bin/gts/time5a.pr?a=1" }, _http.Requests);
        var msg = Assert.Single(_messages);
        Assert.Equal(("网络连接失败……", "退出", "重试"), (msg.Message, msg.ChoiceATitle, msg.ChoiceBTitle));
        Assert.Equal(CommandHandler.ExecuteType.AddToQueueAsFirst, msg.ExecuteType);

        _messages.Clear();
        msg.ChoiceBAction!(); // retry runs the whole sequence again
        StepUntilIdle();
        Assert.Equal(4, _http.Requests.Count);
        Assert.Single(_messages);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_ten_seconds_and_the_backup_is_asked()
    {
        _http.Hang = true;
        var handler = Handler();
        handler.Initialize();
        _host.AdvanceSeconds(9.9);
        Assert.False(_host.Logs.Contains("Use Backup Method To Get Time"));
        Assert.Single(_ch.ActionQueue); // the start-up queue waits for the time meanwhile

        _host.AdvanceSeconds(0.2);
        Assert.True(_host.Logs.Contains("Use Backup Method To Get Time"));
        Assert.Equal(1, _http.Cancelled); // the hanging request itself is ended, not only waited out
        _host.AdvanceSeconds(10.1);
        var msg = Assert.Single(_messages); // the backup hangs too: quit or retry, as with the network off
        Assert.Equal("重试", msg.ChoiceBTitle);
        Assert.Equal(2, _http.Requests.Count);
        Assert.Equal(2, _http.Cancelled);
    }
}
