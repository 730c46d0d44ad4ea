using System.Text;

namespace Velotrax.Server;

/// <summary>
/// The common shape of a form request: read the capped body, answer plain text, and turn every fault into a
/// short "error: ..." reply with a 4xx status (the client's fault) or 503 (ours, try again), never a hang.
/// </summary>
public static class Requests
{
    public static async Task<IResult> Handle(HttpRequest req, int maxBody, Func<FormInput, Task<string>> answer)
    {
        try
        {
            var form = await FormInput.ReadAsync(req, maxBody);
            return Results.Text(await answer(form), "text/plain", Encoding.UTF8);
        }
        catch (BadInputException e)
        {
            return Error(e.Status, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // a broken chunked body, a body that trickles in too slowly, one too large
            return Error(e.StatusCode, "bad request: " + e.Message);
        }
        catch (StoreBusyException)
        {
            req.HttpContext.Response.Headers.RetryAfter = "2";
            return Error(StatusCodes.Status503ServiceUnavailable, "busy, try again shortly");
        }
        catch (Exception e) when (e is IOException or OperationCanceledException && req.HttpContext.RequestAborted.IsCancellationRequested
                                  || e is IOException)
        {
            // the client went away or its connection broke mid-body: nobody reads this answer
            return Error(StatusCodes.Status400BadRequest, "the request body was cut off");
        }
    }

    public static IResult Error(int status, string message) =>
        Results.Text("error: " + message, "text/plain", Encoding.UTF8, status);

    public static void CheckTable(FormInput form, string expected)
    {
        var table = form.Text("table", 32);
        if (table != expected)
            throw new BadInputException($"unknown table \"{table}\"");
    }

    public static string Country(string v)
    {
        if (v == "Null")
            return v;
        if (v.Length != 2 || !char.IsAsciiLetter(v[0]) || !char.IsAsciiLetter(v[1]))
            throw new BadInputException("field \"country\" must be \"Null\" or a two-letter code");
        return v.ToUpperInvariant();
    }
}
