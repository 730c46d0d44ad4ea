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

    /// <summary>Base address of the social service whose pictures avatars may come from; empty: only the score service's.</summary>
    public string socialServiceAddress { get; init; } = "";

    /// <summary>The device position given by the player or the deployment ("LAT,LON"); empty: location is off.</summary>
    public string location { get; init; } = "";

    /// <summary>The geocoding address in use, without a trailing slash.</summary>
    public string GeocodingAddress => geocodingAddress.TrimEnd('/');

    /// <summary>House interstitials at the pacing points; off turns them off entirely (rewarded cards stay).</summary>
    public bool interstitialsEnabled { get; init; } = true;

    /// <summary>Seconds an interstitial card counts down before it can be closed.</summary>
    public float interstitialCountdownSeconds { get; init; } = 3.0f;

    /// <summary>Seconds a rewarded card plays before it pays.</summary>
    public float rewardedLengthSeconds { get; init; } = 5.0f;

    /// <summary>Seconds a house advert takes to load.</summary>
    public float advertLoadSeconds { get; init; } = 0.4f;

    /// <summary>Share of advert loads that succeed (0 … 1); the rest report a failed load.</summary>
    public float advertFillRate { get; init; } = 1.0f;

    /// <summary>Advert unit identifiers, by kind and platform; an empty one makes its loads fail.</summary>
    public string bannerAndroid { get; init; } = "house-banner";
    public string interstitialAndroid { get; init; } = "house-interstitial";
    public string nativeAndroid { get; init; } = "house-native";
    public string rewardAndroid { get; init; } = "house-rewarded";
    public string bannerIOS { get; init; } = "house-banner";
    public string interstitialIOS { get; init; } = "house-interstitial";
    public string nativeIOS { get; init; } = "house-native";
    public string rewardIOS { get; init; } = "house-rewarded";

    /// <summary>The base address without a trailing slash, ready for a path to be appended.</summary>
    public string ServiceBase => serviceBaseAddress.TrimEnd('/');
}
