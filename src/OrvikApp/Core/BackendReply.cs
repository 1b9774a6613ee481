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
    /// The server gave a real answer (an HTTP error status with its body). False for no answer, a time-out,
    /// a reply too large to read or a refused redirect: then there is no server message to show.
    /// </summary>
    public bool ServerAnswered => Response is { } r && r.StatusCode >= 400 && r.Result == Engine.Net.WebResult.ProtocolError;

    /// <summary>The server's "message" text, or "Something went wrong!".</summary>
    public string Message => BackendMessage.Extract(Body);

    public override string ToString() => $"{Outcome} {StatusCode}";
}
