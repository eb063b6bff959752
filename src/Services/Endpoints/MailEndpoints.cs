using System.Globalization;
using System.Text.Json;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>
/// Mail under "/mail/": "messages" lists the caller's mails (a new player id's first list brings the welcome mail),
/// "read", "receive" and "delete" (DELETE with a JSON body) change the listed mails of the caller only (every path
/// needs a session of the body's playerId, else 401 without one and 403 for another's): an id that is
/// not the caller's answers 404 and nothing changes; "receive" of a mail already received answers 409 and grants nothing.
/// </summary>
public static class MailEndpoints
{
    public const int RefreshSeconds = 300;
    public const long RetentionSeconds = 30L * 24 * 3600;

    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        app.MapPost("/mail/messages", ServicesHttp.Handler(ctx => List(ctx, s)));
        app.MapPost("/mail/read", ServicesHttp.Handler(ctx => Change(ctx, s, MailAction.Read)));
        app.MapPost("/mail/receive", ServicesHttp.Handler(ctx => Change(ctx, s, MailAction.Receive)));
        app.MapDelete("/mail/delete", ServicesHttp.Handler(ctx => Change(ctx, s, MailAction.Delete)));
    }

    /// <summary>The welcome mail's type: an ordinary mail of the mail tab.</summary>
    public const int WelcomeType = 1;

    /// <summary>The welcome mail's attachment: 100 diamonds.</summary>
    public const string WelcomeItems = "[{\"type\":1000,\"id\":\"1000\",\"count\":100}]";

    /// <summary>The welcome mail of a new player: a greeting with 100 diamonds, its texts in the request's language.</summary>
    public static MailRow Welcome(long now, int language, WelcomeMailTexts texts)
    {
        var (title, body) = texts.For(language);
        return new(0, "", WelcomeType, language, title, body, "", WelcomeItems, now, RetentionSeconds, "", false, false);
    }

    private static async Task<IResult> List(HttpContext ctx, ServicesContext s)
    {
        var callers = Sessions.Require(ctx, s);
        var request = (await WireRequests.ReadAsync(ctx, ServicesRequestJson.Default.MailListRequest)).Checked();
        if (request.PlayerId.Length == 0)
            return ServicesHttp.Json(new MailCodeMessageReply(400, "playerId missing"), ServicesJson.Default.MailCodeMessageReply);
        callers.Own(request.PlayerId, "playerId");
        await s.Store.TouchPlayerAsync(request.PlayerId, s.Now, ctx.RequestAborted);
        var mails = await s.Store.ListMailsAsync(request.PlayerId, Math.Max(0, request.LastMailId), Welcome(s.Now, request.Language, s.Content.Welcome), ctx.RequestAborted);
        var listed = mails.Select(m => new MailReply(m.Id, m.Type, new MailContent(m.Language, m.Title, m.Body, m.Tip), new MailAttachment(m.Items, m.Received),
            m.Read, m.SendTime, m.Retention, m.LimitVersion)).ToList();
        return ServicesHttp.Json(new MailListReply(200, new MailListData(listed, new MailConfig(RefreshSeconds))), ServicesJson.Default.MailListReply);
    }

    private static async Task<IResult> Change(HttpContext ctx, ServicesContext s, MailAction action)
    {
        var callers = Sessions.Require(ctx, s);
        var request = (await WireRequests.ReadAsync(ctx, ServicesRequestJson.Default.MailChangeRequest)).Checked();
        callers.Own(request.PlayerId, "playerId");
        return await s.Store.ChangeMailsAsync(request.PlayerId, request.MailIds, action, ctx.RequestAborted) switch
        {
            MailChange.Done => ServicesHttp.Json(new MailCodeReply(200), ServicesJson.Default.MailCodeReply),
            MailChange.AlreadyReceived => ServicesHttp.Error(StatusCodes.Status409Conflict, "already received"),
            _ => ServicesHttp.Error(StatusCodes.Status404NotFound, "no such mail"),
        };
    }

    /// <summary>"12" or "12,13": decimal ids joined by ","; anything else is a 400.</summary>
    public static List<long> ParseIds(string text)
    {
        var ids = new List<long>();
        foreach (var part in text.Split(','))
        {
            if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0 || ids.Count >= 200)
                throw new BadBodyException(StatusCodes.Status400BadRequest, "mailId must be decimal ids joined by ','");
            ids.Add(id);
        }
        return ids;
    }

    internal static string Compact(JsonElement e) => e.GetRawText();
}
