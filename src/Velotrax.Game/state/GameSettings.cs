namespace Velotrax.Game.State;

/// <summary>
/// Deployment settings: where the game's services live and the other values a deployment may change.
/// Every default sits here; the host fills the record from its options. The page addresses follow the
/// service address unless they are set on their own.
/// </summary>
public sealed record GameSettings
{
    public static readonly GameSettings Default = new();

    /// <summary>Address of the score service the game hosts itself when nothing else is named.</summary>
    public const string EmbeddedServiceAddress = "http://127.0.0.1:5080";

    private readonly string? _privacy, _store, _icon, _geocoding;

    /// <summary>Base address of the score web service; the service paths are appended to it.</summary>
    public string serviceBaseAddress { get; init; } = EmbeddedServiceAddress;

    /// <summary>Privacy-policy page opened from the settings dialog.</summary>
    public string privacyPageAddress { get => _privacy ?? ServiceBase + "/velotrax/privacy.html"; init => _privacy = value; }

    /// <summary>The store-redirect page; the rate prompt appends "?index=0" to it.</summary>
    public string storePageAddress { get => _store ?? ServiceBase + "/velotrax/_link_orbek_starlit.php"; init => _store = value; }

    /// <summary>The game's icon, the picture used in shares.</summary>
    public string iconAddress { get => _icon ?? ServiceBase + "/velotrax/Icons/_starlit_orbek.png"; init => _icon = value; }

    /// <summary>The reverse-geocoding service that turns a position into a country (XML); the score service answers it too.</summary>
    public string geocodingAddress { get => _geocoding ?? ServiceBase + "/maps/api/geocode/xml"; init => _geocoding = value; }

    /// <summary>Cipher key used by the preference check copies until start-up derives the device's own.</summary>
    public string defaultCipherKey { get; init; } = "7qzrnv";

    /// <summary>The base address without a trailing slash, ready for a path to be appended.</summary>
    public string ServiceBase => serviceBaseAddress.TrimEnd('/');
}
