using System.Globalization;
using Velotrax.Engine.Services;
using Velotrax.Game.Locale;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    private SaveLoadData? _saveLoad;

    /// <summary>
    /// The guarded preference store of this state: the one set here, else the world's <see cref="SaveLoadData"/>
    /// service, else one made over the world's <see cref="PreferenceStore"/> service. Without any, loads give the
    /// first-run defaults and saves do nothing.
    /// </summary>
    public SaveLoadData? SaveLoad
    {
        get
        {
            if (_saveLoad != null) return _saveLoad;
            var world = World;
            if (world == null) return null;
            _saveLoad = world.TryGetService<SaveLoadData>();
            if (_saveLoad == null && world.TryGetService<PreferenceStore>() is { } store)
            {
                _saveLoad = new SaveLoadData(store, Settings.defaultCipherKey);
                world.SetService(_saveLoad);
            }
            return _saveLoad;
        }
        set => _saveLoad = value;
    }

    /// <summary>Local calendar time for the day check and the date stamps (the system clock; tests set their own).</summary>
    public Func<DateTime> SystemClock { get; set; } = () => DateTime.Now;

    // ---- start-up load ----

    /// <summary>
    /// The start-up load, with the device identifier and system language of the world's <see cref="DeviceServices"/>
    /// (none: the default cipher key and no language detection).
    /// </summary>
    public void LoadDataSave()
    {
        var device = World?.TryGetService<DeviceServices>();
        string? id = DeviceIdentifierOf(device);
        LoadDataSave(id, device?.LanguageCode, id != null ? device!.FormerIdentifiers : null);
    }

    /// <summary>
    /// The start-up load: replaces every persisted field with its stored value or first-run default, settles the
    /// language, applies the data-version rule, computes the daily flags and makes up missing online names.
    /// </summary>
    /// <param name="deviceIdentifier">the device's unique identifier (its first five characters make the cipher key)</param>
    /// <param name="systemLanguage">the system language as an ISO 639 code ("fr") or English name; null for none</param>
    /// <param name="formerIdentifiers">identifiers the device had before (saves made with them are moved to the current key first)</param>
    public void LoadDataSave(string? deviceIdentifier, string? systemLanguage, IReadOnlyList<string>? formerIdentifiers = null)
    {
        var store = SaveLoad;
        store?.UseDeviceKey(deviceIdentifier);
        store?.Rekey(formerIdentifiers);

        // totals, selections and levels
        if (TryParseCount(LoadText(SaveKeys.SaveScore), out int best)) totalScore = best;
        totalCoin = LoadInt(SaveKeys.SaveCoin, 0);
        totalKey = LoadInt(SaveKeys.SaveKey, 0);
        totalSkis = LoadInt(SaveKeys.SaveSkis, 5);
        totalHeadStart = LoadInt(SaveKeys.SaveHeadStart, 3);
        totalScoreBooster = LoadInt(SaveKeys.SaveScoreBooster, 0);
        codeHeroUse = LoadText(SaveKeys.SaveBodyHero, SaveKeys.defaultCode);
        codeSkisUse = LoadText(SaveKeys.SaveSkisHero, SaveKeys.defaultCode);
        levelUpgradeRocket = LoadInt(SaveKeys.SaveLevelRocket, 0);
        levelUpgradePower = LoadInt(SaveKeys.SaveLevelPower, 0);
        levelUpgradeMagnet = LoadInt(SaveKeys.SaveLevelMagnet, 0);
        levelUpgradeXPoint = LoadInt(SaveKeys.SaveLevelXPoint, 0);
        levelUpgradeCable = LoadInt(SaveKeys.SaveLevelCable, 0);
        levelUpgradeSkis = LoadInt(SaveKeys.SaveLevelSkis, 0);

        listHeroUnlock = new List<string>(LoadText(SaveKeys.SaveHeroUnlock, SaveKeys.defaultCode).Split(';'));
        listSkisUnlock = new List<string>(LoadText(SaveKeys.SaveSkisUnlock, SaveKeys.defaultCode).Split(';'));

        bonusFacebook = LoadText(SaveKeys.SaveBonusFacebook) == "Yes" ? "Yes" : SaveKeys.defaultBonusFacebook;

        LoadLanguage(systemLanguage);

        if (fbName == "Null") fbName = AllLanguages.topNoName[indexLanguage];

        volumeBackground = LoadInt(SaveKeys.SaveSetVolumeBG, 1);
        volumeAction = LoadInt(SaveKeys.SaveSetVolumeAT, 1);
        reducedEffect = LoadInt(SaveKeys.SaveReducedEffect, 0);
        valueSensitivity = LoadInt(SaveKeys.SaveSensitivity, 60);
        countryEnemy = LoadInt(SaveKeys.SaveCountryEnemy, 1);
        curvedWorld = LoadInt(SaveKeys.SaveCurvedWorld, 1);
        clickRate = LoadInt(SaveKeys.SaveRateGame, 0);
        coinMaxInvite = LoadInt(SaveKeys.SaveCheckInviteFB, 5000);

        // a new data version forgets where the last run ended, except the runner's own point
        if (store != null && store.GetInt(SaveKeys.SaveVersionCode, 0) != versionCode)
        {
            store.SetInt(SaveKeys.SaveVersionCode, versionCode);
            store.Flush();
            foreach (var key in SaveKeys.versionResetKeys) store.DeleteVar(key);
        }

        indexTypeTerrain = LoadInt(SaveKeys.SaveIndexTypeTerrain, 0);
        indexRunTerrain = LoadInt(SaveKeys.SaveIndexRunTerrain, 0);
        pointRunTerrain = LoadThousandths(SaveKeys.SavePointRunTerrain);
        pointHeroTerrain = LoadThousandths(SaveKeys.SavePointHeroTerrain);
        listCodeTerrain = LoadText(SaveKeys.SaveCodeRunTerrain);

        gameGuide = LoadText(SaveKeys.SaveGameGuide) == "NO" ? "NO" : SaveKeys.defaultGameGuide;

        CheckNewDay();

        dataMissionsUse = LoadText(SaveKeys.SaveDataMissions);
        dataChallengeUse = LoadText(SaveKeys.SaveDataChallenge);
        dataMissionsOld = LoadText(SaveKeys.SaveDataMissionsOld);
        dataChallengeOld = LoadText(SaveKeys.SaveDataChallengeOld);

        namePlayOnline = LoadName(SaveKeys.NetworkNamePlay, SaveKeys.generatedPlayPrefix);
        nameRoomOnline = LoadName(SaveKeys.NetworkNameRoom, SaveKeys.generatedRoomPrefix);

        if (TryParseCounts(LoadText(SaveKeys.SaveBonusWinFirst), 3, out var wins))
        {
            bonusFirst = wins[0];
            bonusWin = wins[1];
            totalWin = wins[2];
        }
        else
        {
            bonusFirst = 0;
            bonusWin = 0;
            totalWin = 0;
        }
    }

    // detection runs while it has never succeeded; otherwise (or when it fails) the stored choice decides
    private void LoadLanguage(string? systemLanguage)
    {
        autoCheckLang = LoadInt(SaveKeys.SaveCheckLanguage, 1);
        bool detected = false;
        if (autoCheckLang == 1)
        {
            string code = SystemLanguageCodes.ToCountryCode(systemLanguage);
            int index = AllLanguages.IndexOfShortCode(code);
            if (index >= 0 && AllLanguages.IsSupported(index))
            {
                indexLanguage = index;
                autoCheckLang = 0;
                SaveCheckLanguage();
                SaveText(SaveKeys.SaveSetLanguage, AllLanguages.listLangShort[index]);
                detected = true;
            }
        }
        if (!detected)
        {
            int index = AllLanguages.IndexOfShortCode(LoadText(SaveKeys.SaveSetLanguage, SaveKeys.defaultLanguage));
            if (index < 0) index = 0;
            if (AllLanguages.IsSupported(index)) indexLanguage = index;
        }
        if (indexLanguage < 0 || indexLanguage >= AllLanguages.listLangShort.Length) indexLanguage = 0;
    }

    private void CheckNewDay()
    {
        var today = SystemClock();
        if (!TryParseCounts(LoadText(SaveKeys.SaveOldDay), 3, out var old))
            old = [1, 1, 2000];
        if (today.Year != old[2] || today.Day != old[0] || today.Month != old[1])
        {
            newMissions = true;
            newChallenge = true;
            SaveText(SaveKeys.SaveOldDay, FormatCount(today.Day) + ";" + FormatCount(today.Month) + ";" + FormatCount(today.Year));
            coinMaxInvite = 5000;
            SaveCheckInviteFB();
        }
        else
        {
            newMissions = false;
            newChallenge = false;
        }
    }

    private string LoadName(string key, string prefix)
    {
        string name = LoadText(key).Replace(" ", "");
        if (name.Length > 0) return name;
        int number = World?.Random.Range(0, 1000) ?? Random.Shared.Next(0, 1000);
        return prefix + FormatCount(number);
    }

    private static string? DeviceIdentifierOf(DeviceServices? device)
    {
        if (device == null) return null;
        // an unreadable data folder leaves the default key in use rather than stopping the start-up
        try { return device.DeviceUniqueIdentifier; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    // ---- per-field saves: each forms its text and writes it with its check copy at once ----

    public void SaveScore() => SaveText(SaveKeys.SaveScore, FormatRounded(totalScore));
    public void SaveCoin() => SaveText(SaveKeys.SaveCoin, FormatCount(totalCoin));
    public void SaveKey() => SaveText(SaveKeys.SaveKey, FormatCount(totalKey));
    public void SaveSkis() => SaveText(SaveKeys.SaveSkis, FormatCount(totalSkis));
    public void SaveHeadStart() => SaveText(SaveKeys.SaveHeadStart, FormatCount(totalHeadStart));
    public void SaveScoreBooster() => SaveText(SaveKeys.SaveScoreBooster, FormatCount(totalScoreBooster));
    public void SaveBodyHero() => SaveText(SaveKeys.SaveBodyHero, codeHeroUse);
    public void SaveSkisHero() => SaveText(SaveKeys.SaveSkisHero, codeSkisUse);
    public void SaveLevelRocket() => SaveText(SaveKeys.SaveLevelRocket, FormatCount(levelUpgradeRocket));
    public void SaveLevelPower() => SaveText(SaveKeys.SaveLevelPower, FormatCount(levelUpgradePower));
    public void SaveLevelMagnet() => SaveText(SaveKeys.SaveLevelMagnet, FormatCount(levelUpgradeMagnet));
    public void SaveLevelXPoint() => SaveText(SaveKeys.SaveLevelXPoint, FormatCount(levelUpgradeXPoint));
    public void SaveLevelCable() => SaveText(SaveKeys.SaveLevelCable, FormatCount(levelUpgradeCable));
    public void SaveLevelSkis() => SaveText(SaveKeys.SaveLevelSkis, FormatCount(levelUpgradeSkis));
    public void SaveListHeroUnlock() => SaveText(SaveKeys.SaveHeroUnlock, string.Join(";", listHeroUnlock));
    public void SaveListSkisUnlock() => SaveText(SaveKeys.SaveSkisUnlock, string.Join(";", listSkisUnlock));
    public void SaveBonusFacebook() => SaveText(SaveKeys.SaveBonusFacebook, bonusFacebook);
    public void SaveCheckLanguage() => SaveText(SaveKeys.SaveCheckLanguage, FormatCount(autoCheckLang));

    /// <summary>Writes the eight settings: language code, music, effects, effect level, sky effect, sensitivity, rivals, curved world.</summary>
    public void SaveSettingValue()
    {
        var codes = AllLanguages.listLangShort;
        SaveText(SaveKeys.SaveSetLanguage, indexLanguage >= 0 && indexLanguage < codes.Length ? codes[indexLanguage] : SaveKeys.defaultLanguage);
        SaveText(SaveKeys.SaveSetVolumeBG, FormatCount(volumeBackground));
        SaveText(SaveKeys.SaveSetVolumeAT, FormatCount(volumeAction));
        SaveText(SaveKeys.SaveReducedEffect, FormatCount(reducedEffect));
        SaveText(SaveKeys.SaveSkyEffect, FormatCount(skyEffect));
        SaveText(SaveKeys.SaveSensitivity, FormatCount(valueSensitivity));
        SaveText(SaveKeys.SaveCountryEnemy, FormatCount(countryEnemy));
        SaveText(SaveKeys.SaveCurvedWorld, FormatCount(curvedWorld));
    }

    public void SaveRateGame() => SaveText(SaveKeys.SaveRateGame, FormatCount(clickRate));
    public void SaveCheckInviteFB() => SaveText(SaveKeys.SaveCheckInviteFB, FormatCount(coinMaxInvite));
    public void SaveIndexTypeTerrain() => SaveText(SaveKeys.SaveIndexTypeTerrain, FormatCount(indexTypeTerrain));
    public void SaveIndexRunTerrain() => SaveText(SaveKeys.SaveIndexRunTerrain, FormatCount(indexRunTerrain));
    public void SavePointRunTerrain() => SaveText(SaveKeys.SavePointRunTerrain, FormatThousandths(pointRunTerrain));
    public void SavePointHeroTerrain() => SaveText(SaveKeys.SavePointHeroTerrain, FormatThousandths(pointHeroTerrain));
    public void SaveCodeRunTerrain() => SaveText(SaveKeys.SaveCodeRunTerrain, listCodeTerrain);
    public void SaveGameGuide() => SaveText(SaveKeys.SaveGameGuide, gameGuide);
    public void SaveDataMissions() => SaveText(SaveKeys.SaveDataMissions, dataMissionsUse);
    public void SaveDataChallenge() => SaveText(SaveKeys.SaveDataChallenge, dataChallengeUse);
    public void SaveDataMissionsOld() => SaveText(SaveKeys.SaveDataMissionsOld, dataMissionsOld);
    public void SaveDataChallengeOld() => SaveText(SaveKeys.SaveDataChallengeOld, dataChallengeOld);
    public void SaveNetworkNamePlay() => SaveText(SaveKeys.NetworkNamePlay, namePlayOnline);
    public void SaveNetworkNameRoom() => SaveText(SaveKeys.NetworkNameRoom, nameRoomOnline);

    public void SaveBonusWinFirst() =>
        SaveText(SaveKeys.SaveBonusWinFirst, FormatCount(bonusFirst) + ";" + FormatCount(bonusWin) + ";" + FormatCount(totalWin));

    // ---- date stamps (plain integers) ----

    /// <summary>Stamps the current local date and time under <paramref name="firstSave"/> + "Year" … "Second", then flushes.</summary>
    public void SaveNewDateTime(string firstSave)
    {
        var store = SaveLoad;
        if (store == null) return;
        var now = SystemClock();
        int[] parts = [now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second];
        for (int i = 0; i < parts.Length; i++) store.SetInt(firstSave + SaveKeys.dateStampParts[i], parts[i]);
        store.Flush();
    }

    /// <summary>
    /// The date stamp under <paramref name="firstSave"/>; each missing component is that of the current local time.
    /// A stamp that names no real moment (a hand-edited month 13) reads as now.
    /// </summary>
    public DateTime LoadOldDateTime(string firstSave)
    {
        var now = SystemClock();
        var store = SaveLoad;
        if (store == null) return now;
        int[] parts = [now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second];
        for (int i = 0; i < parts.Length; i++) parts[i] = store.GetInt(firstSave + SaveKeys.dateStampParts[i], parts[i]);
        int year = parts[0], month = parts[1], day = parts[2];
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) ||
            parts[3] < 0 || parts[3] > 23 || parts[4] < 0 || parts[4] > 59 || parts[5] < 0 || parts[5] > 59)
            return now;
        return new DateTime(year, month, day, parts[3], parts[4], parts[5], now.Kind);
    }

    // ---- text forms ----

    private void SaveText(string key, string value) => SaveLoad?.SaveData(key, value ?? "", true);

    private string LoadText(string key) => SaveLoad?.LoadData(key, true) ?? "";

    private string LoadText(string key, string defaultText)
    {
        string text = LoadText(key);
        return text.Length > 0 ? text : defaultText;
    }

    // a value that passed its check but is no whole number (a foreign or hand-made file) gets the default too
    private int LoadInt(string key, int defaultValue) =>
        TryParseCount(LoadText(key), out int value) ? value : defaultValue;

    // thousandths with an optional leading run of hyphens for the sign; anything else reads as 0
    private float LoadThousandths(string key)
    {
        string text = LoadText(key);
        bool negative = text.StartsWith('-');
        if (negative) text = text.Replace("-", "");
        if (!TryParseCount(text, out int value)) return 0f;
        float point = value / 1000f;
        return negative ? -point : point;
    }

    /// <summary>Decimal text of <paramref name="value"/> ("-" for negatives, whatever the system culture).</summary>
    public static string FormatCount(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Nearest whole number (halves to the even neighbour) as decimal text: 20.5 gives "20", 21.5 gives "22".</summary>
    public static string FormatRounded(float value) => FormatCount(RoundToInt(value));

    /// <summary>Thousandths rounded to a whole number (halves to even) as decimal text: −1.25 gives "-1250".</summary>
    // the product stays a float so a point written as 0.0005 is the half it looks like, not a hair above it
    public static string FormatThousandths(float value) => FormatCount(RoundToInt((float)(value * 1000f)));

    /// <summary>Nearest integer with halves to even, held within the int range (NaN gives 0).</summary>
    public static int RoundToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        double r = Math.Round(value, MidpointRounding.ToEven);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    /// <summary>A non-empty run of decimal digits that fits an int, read with <see cref="IntParseFast"/>.</summary>
    public static bool TryParseCount(string text, out int value)
    {
        value = 0;
        if (text.Length == 0 || text.Length > 10) return false;
        for (int i = 0; i < text.Length; i++)
            if (!char.IsAsciiDigit(text[i])) return false;
        if (text.Length == 10 && string.CompareOrdinal(text, "2147483647") > 0) return false;
        value = IntParseFast(text);
        return true;
    }

    // exactly `count` whole numbers joined by ";"
    private static bool TryParseCounts(string text, int count, out int[] values)
    {
        values = new int[count];
        var pieces = text.Split(';');
        if (pieces.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!TryParseCount(pieces[i], out values[i])) return false;
        return true;
    }
}
