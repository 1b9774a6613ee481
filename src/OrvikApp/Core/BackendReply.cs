using Engine.Net;

namespace OrvikApp.Core;

/// <summary>The result of <see cref="BackendRequest.SendAsync"/>.</summary>
public sealed class BackendReply
{
    internal BackendReply(BackendOutcome outcome, WebResponse? response)
    {
        Outcome = outcome;
        Response = response;
    }

    public BackendOutcome Outcome { get; }
    public WebResponse? Response { get; }
    public bool IsSuccess => Outcome == BackendOutcome.Success;
    public int StatusCode => Response?.StatusCode ?? 0;
    public string Body => Response?.Text ?? "";
    public string Error => Response?.Error ?? "";

    /// <summary>
    /// The call hit one of its limits (time, size) or a refused redirect: the server's answer, if any, is
    /// not one to show; the player gets the time-out popup with RETRY.
    /// </summary>
    public bool HitLimit => Response is { } r &&
        (r.TimedOut || r.Result == Engine.Net.WebResult.DataProcessingError || r.StatusCode is >= 300 and < 400);

    /// <summary>The server's "message" text, or "Something went wrong!".</summary>
    public string Message => BackendMessage.Extract(Body);

    public override string ToString() => $"{Outcome} {StatusCode}";
}
