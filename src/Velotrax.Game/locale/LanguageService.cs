using Velotrax.Engine.Core;

namespace Velotrax.Game.Locale;

/// <summary>
/// Tells the pages of one world that the player picked another language, so each re-reads its texts and fonts.
/// The language chooser raises it after the new choice is stored; pages subscribe when they are built.
/// </summary>
public sealed class LanguageService
{
    /// <summary>Raised with the new <c>Modules.indexLanguage</c>; main thread only.</summary>
    public event Action<int>? LanguageChanged;

    /// <summary>Where a failing subscriber is reported: the world's log.</summary>
    public Log Log { get; init; } = Log.Process;

    /// <summary>The service of <paramref name="world"/>, made on first use and kept as a world service.</summary>
    public static LanguageService Of(World world)
    {
        var service = world.TryGetService<LanguageService>();
        if (service == null)
        {
            service = new LanguageService { Log = world.Log };
            world.SetService(service);
        }
        return service;
    }

    /// <summary>Calls every subscriber; one that throws is logged and the others still run.</summary>
    public void NotifyLanguageChanged(int indexLanguage)
    {
        var handlers = LanguageChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<int>)d)(indexLanguage); }
            catch (Exception ex) { Log.Error("language change subscriber", ex); }
        }
    }
}
