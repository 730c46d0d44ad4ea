using System.Text;

namespace Velotrax.Server;

/// <summary>A refused request: the message goes back to the sender as "error: ..." with <see cref="Status"/> (400 unless told).</summary>
public sealed class BadInputException(string message, int status = 400) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>A form body read with a hard size cap and checked field by field.</summary>
public sealed class FormInput
{
    public const int MaxFields = 16;

    private readonly Dictionary<string, string> fields;

    private FormInput(Dictionary<string, string> fields) => this.fields = fields;

    /// <summary>Reads at most <paramref name="maxBytes"/> of form-encoded body; anything bigger or not a form is refused.</summary>
    public static async Task<FormInput> ReadAsync(HttpRequest request, int maxBytes)
    {
        var type = request.ContentType ?? "";
        if (!type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            throw new BadInputException("expected a form post (application/x-www-form-urlencoded)");
        if (request.ContentLength > maxBytes)
            throw new BadInputException($"request too large (limit {maxBytes} bytes)");

        // the length header may be absent (chunked), so the cap is kept while reading too
        var buffer = new byte[maxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await request.Body.ReadAsync(buffer.AsMemory(total, buffer.Length - total));
            if (n == 0)
                break;
            total += n;
        }
        if (total > maxBytes)
            throw new BadInputException($"request too large (limit {maxBytes} bytes)");
        // latin-1 keeps every byte as one char, so a stray raw byte is seen and refused below
        return Parse(Encoding.Latin1.GetString(buffer, 0, total));
    }

    /// <summary>Splits a form body into its fields; a field given twice is refused.</summary>
    public static FormInput Parse(string body)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body.Length == 0)
            return new FormInput(result);
        foreach (var pair in body.Split('&'))
        {
            if (pair.Length == 0)
                continue;
            if (result.Count >= MaxFields)
                throw new BadInputException("too many fields");
            int eq = pair.IndexOf('=');
            var key = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (!result.TryAdd(key, value))
                throw new BadInputException($"field \"{Clip(key)}\" given twice");
        }
        return new FormInput(result);
    }

    /// <summary>A required text field of at most <paramref name="maxLength"/> characters that fits in a list line.</summary>
    public string Text(string name, int maxLength, bool allowEmpty = false)
    {
        var v = Optional(name) ?? throw new BadInputException($"missing field \"{name}\"");
        if (v.Length == 0 && !allowEmpty)
            throw new BadInputException($"field \"{name}\" is empty");
        if (v.Length > maxLength)
            throw new BadInputException($"field \"{name}\" longer than {maxLength} characters");
        foreach (var c in v)
        {
            // ';' and line breaks would split the reply rows other players read
            if (c == ';' || char.IsControl(c) || c == '\uFFFD')
                throw new BadInputException($"field \"{name}\" holds a character that is not allowed");
        }
        return v;
    }

    /// <summary>A required field as sent, any characters; the caller cleans it.</summary>
    public string Required(string name) => Optional(name) ?? throw new BadInputException($"missing field \"{name}\"");

    /// <summary>A required whole number written as plain decimal digits, from 0 to <paramref name="max"/>.</summary>
    public long Number(string name, long max)
    {
        var v = Optional(name) ?? throw new BadInputException($"missing field \"{name}\"");
        return ParseNumber(name, v, max);
    }

    /// <summary>As <see cref="Number"/>, or <paramref name="fallback"/> when the field is absent.</summary>
    public long Number(string name, long max, long fallback)
    {
        var v = Optional(name);
        return v == null ? fallback : ParseNumber(name, v, max);
    }

    public string? Optional(string name) => fields.TryGetValue(name, out var v) ? v : null;

    private static long ParseNumber(string name, string v, long max)
    {
        int digits = max.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        if (v.Length == 0 || v.Length > digits || !v.All(char.IsAsciiDigit))
            throw new BadInputException($"field \"{name}\" must be a whole number from 0 to {max}");
        long n = long.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
        if (n > max)
            throw new BadInputException($"field \"{name}\" must be a whole number from 0 to {max}");
        return n;
    }

    private static string Decode(string s)
    {
        try
        {
            var bytes = new List<byte>(s.Length);
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (c == '+')
                    bytes.Add((byte)' ');
                else if (c == '%' && i + 2 < s.Length && IsHex(s[i + 1]) && IsHex(s[i + 2]))
                {
                    bytes.Add(Convert.ToByte(s.Substring(i + 1, 2), 16));
                    i += 2;
                }
                else if (c == '%')
                    throw new BadInputException("malformed %-escape in form");
                else if (c > 0x7F)
                    throw new BadInputException("form text must be URL-escaped");
                else
                    bytes.Add((byte)c);
            }
            return Strict.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            throw new BadInputException("form text is not UTF-8");
        }
    }

    private static readonly UTF8Encoding Strict = new(false, true);

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    private static string Clip(string s) => s.Length <= 32 ? s : s[..32];
}
