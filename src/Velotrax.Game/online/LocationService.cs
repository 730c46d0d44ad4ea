using System.Globalization;

namespace Velotrax.Game.Online;

/// <summary>What the location service is doing, as the device reports it.</summary>
public enum LocationServiceStatus { Stopped, Initializing, Running, Failed }

/// <summary>
/// The device position on the desktop, where there is no GPS: off unless the player or the deployment gives a
/// position ("LAT,LON", the setting or --location). Starting it with a position runs at once; without one it fails.
/// </summary>
public sealed class LocationService
{
    public LocationServiceStatus status { get; private set; } = LocationServiceStatus.Stopped;
    public double latitude { get; private set; }
    public double longitude { get; private set; }
    private bool _hasPosition;
    /// <summary>Starting leaves the service initialising for ever (a device that never gets a fix; tests).</summary>
    public bool neverReady;
    public int starts;

    public LocationService(string? position = null)
    {
        if (TryParse(position, out var lat, out var lon)) Give(lat, lon);
    }

    /// <summary>The player (or the deployment) allowed location and gave the position.</summary>
    public bool isEnabledByUser => _hasPosition;

    public void Give(double lat, double lon)
    {
        latitude = lat;
        longitude = lon;
        _hasPosition = true;
    }

    public void Start()
    {
        starts++;
        status = neverReady ? LocationServiceStatus.Initializing
            : _hasPosition ? LocationServiceStatus.Running : LocationServiceStatus.Failed;
    }

    public void Stop() => status = LocationServiceStatus.Stopped;

    /// <summary>"LAT,LON" in decimal degrees with a point; latitude within ±90, longitude within ±180.</summary>
    public static bool TryParse(string? text, out double lat, out double lon)
    {
        lat = lon = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',');
        if (parts.Length != 2) return false;
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        return double.TryParse(parts[0], style, CultureInfo.InvariantCulture, out lat) &&
               double.TryParse(parts[1], style, CultureInfo.InvariantCulture, out lon) &&
               lat is >= -90 and <= 90 && lon is >= -180 and <= 180;
    }
}
