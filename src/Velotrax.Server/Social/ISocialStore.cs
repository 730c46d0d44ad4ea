namespace Velotrax.Server.Social;

/// <summary>A player account: the public id other players see, the sign-in name and the shown name.</summary>
public sealed record Account(string Id, string Login, string Name, string PasswordHash);

/// <summary>An access token as stored: only its hash, whose account, which scopes, until when.</summary>
public sealed record TokenGrant(string UserId, string[] Scopes, DateTimeOffset Expires);

/// <summary>A one-time authorization code waiting to be exchanged for a token.</summary>
public sealed record CodeGrant(string UserId, string ClientId, string RedirectUri, string CodeChallenge, string[] Scopes, DateTimeOffset Expires);

/// <summary>One friend's (or the player's own) score in one game.</summary>
public sealed record FriendScore(string UserId, string Name, long Score);

/// <summary>A link shared to the feed.</summary>
public sealed record Share(long Id, string UserId, string Name, string Link, string Title, string Description, string Picture, DateTimeOffset At);

/// <summary>Someone the player may invite: a friend or not yet.</summary>
public sealed record Person(string Id, string Name, bool IsFriend);

/// <summary>An invitation sent from one player to another.</summary>
public sealed record AppRequest(long Id, string FromId, string FromName, string Message, string Title, DateTimeOffset At);

/// <summary>Where accounts, friendships, scores, pictures, shares, requests, sessions and tokens live.</summary>
public interface ISocialStore : IDisposable
{
    /// <summary>Creates an account; null when the sign-in name is taken.</summary>
    Task<Account?> CreateAccountAsync(string login, string name, string passwordHash);
    Task<Account?> FindByLoginAsync(string login);
    Task<Account?> FindByIdAsync(string id);
    Task UpdatePasswordHashAsync(string id, string passwordHash);

    Task SetPictureAsync(string id, byte[] png);
    Task<byte[]?> GetPictureAsync(string id);

    /// <summary>Asks for a friendship, or accepts one when the other side already asked.</summary>
    Task<bool> RequestFriendAsync(string fromId, string toId);
    Task<bool> AreFriendsAsync(string a, string b);
    Task<IReadOnlyList<Person>> FriendsAsync(string id);
    Task<IReadOnlyList<Person>> FriendRequestsAsync(string id);
    /// <summary>Friends first, then other players, by name; for the invite picker.</summary>
    Task<IReadOnlyList<Person>> PeopleAsync(string id, int limit);

    Task SetScoreAsync(string id, string game, long score);
    Task<long?> GetScoreAsync(string id, string game);
    /// <summary>The player's and the friends' scores, best first.</summary>
    Task<IReadOnlyList<FriendScore>> FriendScoresAsync(string id, string game, int limit);

    Task<long> AddShareAsync(string id, string link, string title, string description, string picture);
    /// <summary>Shares of the player and the friends, newest first.</summary>
    Task<IReadOnlyList<Share>> FeedAsync(string id, int limit);

    Task<long> AddAppRequestAsync(string fromId, IReadOnlyList<string> toIds, string message, string title);
    Task<IReadOnlyList<AppRequest>> AppRequestsForAsync(string id, int limit);

    Task SaveTokenAsync(string tokenHash, TokenGrant grant);
    Task<TokenGrant?> FindTokenAsync(string tokenHash);
    Task SaveCodeAsync(string codeHash, CodeGrant grant);
    /// <summary>Returns the code's grant and deletes it, so a code works once.</summary>
    Task<CodeGrant?> TakeCodeAsync(string codeHash);
    Task SaveSessionAsync(string sessionHash, string userId, DateTimeOffset expires);
    Task<string?> FindSessionAsync(string sessionHash);
    Task DeleteSessionAsync(string sessionHash);
}
