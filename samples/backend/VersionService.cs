using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kelvane.Backend;

/// <summary>The least version service: it sends the clients of one application to the server that it runs on.</summary>
public sealed class VersionService(string appId)
{
    public const string Route = "/service/sync/resversion";

    /// <summary>Adds the service to a <see cref="ContentServer"/>.</summary>
    public void Map(WebApplication app) => app.MapPost(Route, Answer);

    private async Task Answer(HttpContext context)
    {
        var request = context.Request;
        var isKnown = request.HasFormContentType && (await request.ReadFormAsync())["appid"] == appId;
        object reply = isKnown
            ? new
            {
                isSuccess = true,
                data = new { flist = new { ver = 1, url = $"{request.Scheme}://{request.Host}" } },
            }
            : new { isSuccess = false, error = new { message = "The application is not known." } };
        await context.Response.WriteAsJsonAsync(reply);
    }
}
