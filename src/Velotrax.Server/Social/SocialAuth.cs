using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Identity;

namespace Velotrax.Server.Social;

/// <summary>Settings of the social service; every default sits here.</summary>
public sealed record SocialOptions
{
    /// <summary>The one client allowed to sign players in: the game on the desktop.</summary>
    public string ClientId { get; init; } = "velotrax-desktop";

    /// <summary>Path of the game's loopback redirect; any loopback port is accepted, as desktop apps pick a free one.</summary>
    public string RedirectPath { get; init; } = "/callback";

    /// <summary>Name under which the game's scores are kept.</summary>
    public string Game { get; init; } = "velotrax";

    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(30);
    public TimeSpan CodeLifetime { get; init; } = TimeSpan.FromMinutes(5);
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>Failed sign-ins allowed per username and per address inside <see cref="GuessWindow"/>.</summary>
    public int GuessesPerLogin { get; init; } = 5;
    public int GuessesPerAddress { get; init; } = 20;
    public TimeSpan GuessWindow { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Lets tests and headless games sign in without a browser through POST /social/test/authorize.
    /// Off unless asked for; it only ever answers loopback callers.
    /// </summary>
    public bool TestHook { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;
}

/// <summary>The permissions a token may carry.</summary>
public static class Scopes
{
    public const string PublicProfile = "public_profile";
    public const string UserFriends = "user_friends";
    public const string Email = "email";
    public const string PublishActions = "publish_actions";
    public static readonly string[] All = [PublicProfile, UserFriends, Email, PublishActions];

    /// <summary>The known scopes of a space-or-comma separated list, in a fixed order; null when one is unknown.</summary>
    public static string[]? Parse(string? list)
    {
        var asked = (list ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var s in asked)
            if (Array.IndexOf(All, s) < 0)
                return null;
        return All.Where(s => asked.Contains(s)).ToArray();
    }
}

/// <summary>Hashes, tokens, PKCE and the sign-in guess limits.</summary>
public sealed class SocialAuth(SocialOptions options)
{
    private readonly PasswordHasher<Account> hasher = new();
    private readonly ConcurrentDictionary<string, Queue<long>> failures = new();

    public SocialOptions Options => options;

    public string HashPassword(string password) => hasher.HashPassword(null!, password);

    /// <summary>Checks a password; <paramref name="rehash"/> is set when the stored hash should be upgraded.</summary>
    public bool VerifyPassword(Account account, string password, out string? rehash)
    {
        rehash = null;
        var r = hasher.VerifyHashedPassword(account, account.PasswordHash, password);
        if (r == PasswordVerificationResult.SuccessRehashNeeded)
            rehash = hasher.HashPassword(account, password);
        return r != PasswordVerificationResult.Failed;
    }

    /// <summary>A fresh random secret, URL-safe.</summary>
    public static string NewSecret(int bytes = 32) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>What is stored in place of a token, code or session id: its SHA-256.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>PKCE with S256: the challenge is the URL-safe SHA-256 of the verifier.</summary>
    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static bool VerifierMatches(string verifier, string challenge)
    {
        // RFC 7636: 43 to 128 unreserved characters
        if (verifier.Length is < 43 or > 128 || !verifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~'))
            return false;
        return FixedTimeEquals(Challenge(verifier), challenge);
    }

    public static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>
    /// True for the game's own redirect: plain http to a loopback address on any port, with the registered path.
    /// Nothing else is ever redirected to, so the sign-in pages cannot be used to send a player elsewhere.
    /// </summary>
    public bool IsAllowedRedirect(string? redirect)
    {
        if (redirect == null || !Uri.TryCreate(redirect, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme != Uri.UriSchemeHttp || !string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) ||
            !string.IsNullOrEmpty(uri.Fragment) || uri.IsDefaultPort)
            return false;
        if (uri.AbsolutePath != options.RedirectPath)
            return false;
        return uri.Host is "127.0.0.1" or "[::1]" or "localhost";
    }

    /// <summary>True when this username or address has used up its failed guesses for now.</summary>
    public bool TooManyGuesses(string login, string address)
    {
        long now = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        return Count("l:" + login.ToLowerInvariant(), now) >= options.GuessesPerLogin ||
               Count("a:" + address, now) >= options.GuessesPerAddress;
    }

    public void RecordFailure(string login, string address)
    {
        long now = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        Add("l:" + login.ToLowerInvariant(), now);
        Add("a:" + address, now);
    }

    private int Count(string key, long now)
    {
        if (!failures.TryGetValue(key, out var q))
            return 0;
        lock (q)
        {
            long cutoff = now - (long)options.GuessWindow.TotalMilliseconds;
            while (q.Count > 0 && q.Peek() < cutoff)
                q.Dequeue();
            return q.Count;
        }
    }

    private void Add(string key, long now)
    {
        var q = failures.GetOrAdd(key, _ => new Queue<long>());
        lock (q)
        {
            q.Enqueue(now);
            while (q.Count > 64)
                q.Dequeue();
        }
        // keep the table from growing without bound under a spray of made-up names
        if (failures.Count > 50_000)
            foreach (var k in failures.Keys.Take(10_000))
                failures.TryRemove(k, out _);
    }

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>Checks for what players type into the sign-in forms.</summary>
public static class AccountInput
{
    public const int MaxPassword = 128;

    public static bool ValidLogin(string? v) =>
        v is { Length: >= 3 and <= 32 } && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    public static bool ValidPassword(string? v) => v is { Length: >= 8 and <= MaxPassword };

    /// <summary>The name as it will be shown: cleaned as <see cref="CleanText"/>; null if empty or too long.</summary>
    public static string? CleanName(string? v)
    {
        if (v == null || v.Length > 256)
            return null;
        var name = CleanText(v, int.MaxValue);
        return name.Length is >= 1 and <= 32 ? name : null;
    }

    /// <summary>
    /// Text that other players will see: control and direction-override characters dropped, ";" (the score lists'
    /// separator) replaced, runs of spaces collapsed, cut to <paramref name="max"/> characters.
    /// </summary>
    public static string CleanText(string v, int max)
    {
        var sb = new StringBuilder();
        foreach (var ch in v.Normalize(NormalizationForm.FormC))
        {
            if (char.IsControl(ch) || ch is >= '\u200B' and <= '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\uFEFF')
                continue;
            sb.Append(ch == ';' ? ',' : ch);
        }
        var text = string.Join(' ', sb.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return text.Length > max ? text[..max] : text;
    }
}
