using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Locale;

/// <summary>The UI reads right to left while the player's language is written so; read live from the settings.</summary>
public sealed class LanguageDirection(Modules modules) : ITextDirection
{
    public bool rightToLeft => AllLanguages.IsRightToLeft(modules.indexLanguage);
}
