using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Game.Verify;

/// <summary>
/// One POST to the verification service, run off the frame thread and finished on it: with the answer's
/// <c>code</c>, or with an error text (transport failure, error status, an answer that is not the
/// service's JSON, or no answer within the time limit). The error text never holds the body.
/// </summary>
public static class VerificationRequest
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = 64 * 1024 };

    // compact, members in record order, Chinese names as UTF-8 rather than \u escapes
    private static readonly JsonSerializerOptions BodyJson = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static string Serialize(VerifiegDataUrl body) => JsonSerializer.Serialize(body, BodyJson);

    /// <summary>A new <c>ai</c>: 32 random decimal digits.</summary>
    public static string NewAi()
    {
        Span<char> digits = stackalloc char[32];
        for (var i = 0; i < digits.Length; i++) digits[i] = (char)('0' + System.Security.Cryptography.RandomNumberGenerator.GetInt32(10));
        return new string(digits);
    }

    /// <summary>Starts the request; exactly one of the two callbacks runs, on the frame thread. Dispose to abandon it.</summary>
    public static IDisposable Post(GameWorld world, string url, string json, TimeSpan limit, Action<string?> onCode, Action<string> onError)
    {
        var cancel = new CancellationTokenSource();
        var ended = false; // frame thread only
        void Finish(Action end) => world.Dispatcher.Post(() =>
        {
            if (ended) return;
            ended = true;
            end();
        });
        var timer = world.Timers.After(limit.TotalSeconds, () =>
        {
            Finish(() => onError($"no answer within {limit.TotalSeconds:0} s"));
            cancel.Cancel();
        }, ClockKind.Wall);
        _ = Task.Run(async () =>
        {
            try
            {
                using var content = new StringContent(json, Encoding.UTF8, "application/json");
                using var response = await Http.PostAsync(url, content, cancel.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    Finish(() => onError($"the service answered {(int)response.StatusCode} {response.ReasonPhrase}"));
                    return;
                }
                var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                VerifiegResult? result;
                try { result = JsonSerializer.Deserialize<VerifiegResult>(text); }
                catch (JsonException) { result = null; }
                if (result == null) Finish(() => onError("the service's answer is not a verification result"));
                else Finish(() => onCode(result.code));
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested) { }
            catch (Exception ex)
            {
                Finish(() => onError(ex.GetBaseException().Message));
            }
            finally
            {
                timer.Dispose();
            }
        });
        return new Abandon(() =>
        {
            ended = true;
            timer.Dispose();
            cancel.Cancel();
        });
    }

    private sealed class Abandon(Action action) : IDisposable
    {
        private Action? _action = action;
        public void Dispose() => Interlocked.Exchange(ref _action, null)?.Invoke();
    }
}
