using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kelvane.Backend;

/// <summary>The least version service: it sends the clients of one application to the server that it runs on.</summary>
public sealed class VersionService(string appId)
{
    public const string Route = "/service/sync/resversion";

    /// <summary>Adds the service to a <see cref="ContentServer"/>.</summary>
    public void Map(WebApplication app) =>
        app.Use(
            (context, next) =>
                context.Request is { Method: "POST", Path.Value: Route } ? Answer(context) : next(context)
        );

    private async Task Answer(HttpContext context)
    {
        var request = context.Request;
        var isKnown = request.HasFormContentType && (await request.ReadFormAsync())["appid"] == appId;
        var reply = new JsonObject { ["isSuccess"] = isKnown };
        if (isKnown)
            reply["data"] = new JsonObject
            {
                ["flist"] = new JsonObject { ["ver"] = 1, ["url"] = $"{request.Scheme}://{request.Host}" },
            };
        else
            reply["error"] = new JsonObject { ["message"] = "The application is not known." };
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(reply.ToJsonString());
    }
}
