/*
 * Checks DeviceServices: the device identifier and its cache file, the secret derived from the
 * machine, opening web addresses, the language and the quit request. Make builds an instance whose
 * process starter, environment, culture and machine-id paths are supplied by the test, so nothing
 * is launched and the real machine is not consulted. Instances share state only through the files
 * in their folder; a second Make on the same folder therefore plays the part of the next launch.
 */
using System.Diagnostics;
using System.Globalization;
using Velotrax.Engine.Services;

namespace Velotrax.Engine.Tests.Services;

public class DeviceServicesTests
{
    // without machine-id files given, the machine has no identifier of its own and the data folder's file decides
    private static DeviceServices Make(string folder, List<ProcessStartInfo>? started = null, CultureInfo? culture = null,
        Dictionary<string, string>? env = null, string[]? machineIdFiles = null, bool writeCache = true) =>
        new(folder, psi => { started?.Add(psi); return true; }, culture ?? CultureInfo.GetCultureInfo("en-US"),
            name => env != null && env.TryGetValue(name, out var v) ? v : null, machineIdFiles ?? [], writeCache);

    /// <summary>
    /// 32 hex digits, the form accepted as a machine identifier.
    /// </summary>
    private const string MachineId = "3d1219c7c4c5404aaa1f6d2a48adfda4";
    /// <summary>
    /// An identifier in the cache's bare form, without the "machine " prefix that marks one derived
    /// from the machine.
    /// </summary>
    private const string OldRandomId = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Writes the content under a fixed name and returns the paths to try, in order. A second call
    /// with the same folder would overwrite the first file, so a test with two machines needs two
    /// folders.
    /// </summary>
    private static string[] MachineIdFile(TempFolder dir, string content)
    {
        var path = dir.File("machine-id");
        File.WriteAllText(path, content);
        // the first place looked at is missing, as /etc/machine-id is on some systems
        return [dir.File("no-such-machine-id"), path];
    }

    [Fact]
    public void TestInstallationsOnAMachineShareASecretTheIdentifierDoesNotGiveAway()
    {
        using var sys = new TempFolder();
        using var sys2 = new TempFolder();
        using var a = new TempFolder();
        using var b = new TempFolder();
        var files = MachineIdFile(sys, MachineId + "\n");
        var da = Make(a.Path, machineIdFiles: files);
        var secret = da.MachineSecret("score");
        Assert.NotNull(secret);
        Assert.Equal(64, secret!.Length);
        // Another data folder with the same machine file: the secret must depend on the machine,
        // not on the folder.
        Assert.Equal(secret, Make(b.Path, machineIdFiles: files).MachineSecret("score"));
        Assert.DoesNotContain(da.DeviceUniqueIdentifier, secret);
        // The name passed in takes part in the derivation, so each use gets a secret of its own.
        Assert.NotEqual(secret, da.MachineSecret("other"));
        Assert.NotEqual(secret, Make(a.Path, machineIdFiles: MachineIdFile(sys2, "ffffffffffffffffffffffffffffffff\n")).MachineSecret("score"));
        // Without a machine identifier the result is null; the identifier in the data folder's
        // file is not used in its place.
        Assert.Null(Make(a.Path).MachineSecret("score"));
    }

    [Fact]
    public void TestEveryInstallationOnAMachineGetsTheMachinesIdentifier()
    {
        using var sys = new TempFolder();
        using var a = new TempFolder();
        using var b = new TempFolder();
        var files = MachineIdFile(sys, MachineId + "\n");

        string first = Make(a.Path, machineIdFiles: files).DeviceUniqueIdentifier;
        string other = Make(b.Path, machineIdFiles: files).DeviceUniqueIdentifier;

        Assert.Equal(first, other);
        Assert.Equal(DeviceServices.IdentifierFromMachineId(MachineId), first);
        Assert.Matches("^[0-9a-f]{32}$", first);
        // salted: the machine's own identifier is not handed out
        Assert.NotEqual(MachineId, first);
        // Reading the identifier above also wrote the cache. Its first line carries the "machine "
        // prefix, by which a later launch can tell it from a random one.
        Assert.Equal("machine " + first, File.ReadAllLines(a.File(DeviceServices.IdentifierFileName))[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage\n")]
    [InlineData("3d1219c7c4c5")]
    public void TestADamagedCacheIsRewrittenFromTheMachineAndTheIdentifierStaysTheSame(string cache)
    {
        using var sys = new TempFolder();
        using var dir = new TempFolder();
        var files = MachineIdFile(sys, MachineId);
        string before = Make(dir.Path, machineIdFiles: files).DeviceUniqueIdentifier;
        // Replaces the good cache written by the line above, so the same identifier can only come
        // from the machine file again.
        File.WriteAllText(dir.File(DeviceServices.IdentifierFileName), cache);

        var device = Make(dir.Path, machineIdFiles: files);

        Assert.Equal(before, device.DeviceUniqueIdentifier);
        // Damaged text must be dropped, not carried along as a former identifier.
        Assert.Empty(device.FormerIdentifiers);
        Assert.Equal("machine " + before, File.ReadAllText(dir.File(DeviceServices.IdentifierFileName)).Trim());
    }

    [Fact]
    public void TestAFolderCopiedFromAnotherMachineDoesNotBringThatMachinesKey()
    {
        using var sys = new TempFolder();
        using var dir = new TempFolder();
        string elsewhere = DeviceServices.IdentifierFromMachineId("99999999999999999999999999999999");
        // Two lines with different fates: the one marked "machine " belongs to another machine and
        // is discarded, while the bare one below it is kept as a former identifier.
        File.WriteAllText(dir.File(DeviceServices.IdentifierFileName), $"machine {elsewhere}\n{OldRandomId}\n");

        var device = Make(dir.Path, machineIdFiles: MachineIdFile(sys, MachineId));

        Assert.Equal(DeviceServices.IdentifierFromMachineId(MachineId), device.DeviceUniqueIdentifier);
        Assert.Equal([OldRandomId], device.FormerIdentifiers);
    }

    [Fact]
    public void TestAnIdentifierCachedBeforeIsKeptAsAFormerOneAcrossLaunches()
    {
        using var sys = new TempFolder();
        using var dir = new TempFolder();
        // A bare line, as left by a launch that found no machine identifier.
        File.WriteAllText(dir.File(DeviceServices.IdentifierFileName), OldRandomId + "\n");
        var files = MachineIdFile(sys, MachineId);

        var first = Make(dir.Path, machineIdFiles: files);
        var second = Make(dir.Path, machineIdFiles: files);

        Assert.Equal(DeviceServices.IdentifierFromMachineId(MachineId), first.DeviceUniqueIdentifier);
        Assert.Equal([OldRandomId], first.FormerIdentifiers);
        // The machine's identifier has taken over as the current one, yet the old one must survive
        // in the cache for the next launch to list it.
        Assert.Equal([OldRandomId], second.FormerIdentifiers);
    }

    [Theory]
    [InlineData("")]
    [InlineData("uninitialized\n")]
    public void TestAMachineWithoutAUsableIdentifierFallsBackToTheCache(string machine)
    {
        using var sys = new TempFolder();
        using var dir = new TempFolder();
        // The machine file exists in both cases but holds no 32 hex digits, so the cached
        // identifier has to stay in force instead of a new one being made.
        File.WriteAllText(dir.File(DeviceServices.IdentifierFileName), OldRandomId + "\n");

        var device = Make(dir.Path, machineIdFiles: MachineIdFile(sys, machine));

        Assert.Equal(OldRandomId, device.DeviceUniqueIdentifier);
    }

    [Fact]
    public void TestADeviceThatMayNotWriteLeavesTheCacheAlone()
    {
        using var sys = new TempFolder();
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(DeviceServices.IdentifierFileName), OldRandomId + "\n");

        var device = Make(dir.Path, machineIdFiles: MachineIdFile(sys, MachineId), writeCache: false);

        Assert.Equal(DeviceServices.IdentifierFromMachineId(MachineId), device.DeviceUniqueIdentifier);
        // The identifier still comes from the machine; only the file must stay exactly as it was,
        // trailing newline included.
        Assert.Equal(OldRandomId + "\n", File.ReadAllText(dir.File(DeviceServices.IdentifierFileName)));
    }

    [Fact]
    public void TestIdentifierIsStablePerFolderAndDiffersBetweenFolders()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        string first = Make(a.Path).DeviceUniqueIdentifier;
        // A new instance with no machine file, so it can get the same value only from what the
        // first one stored in the folder.
        string again = Make(a.Path).DeviceUniqueIdentifier;
        string other = Make(b.Path).DeviceUniqueIdentifier;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.True(first.Length >= 5);   // the preference check key takes its first five characters
    }

    [Fact]
    public void TestAnIdentifierPreparedAheadWhileOthersAskForItIsMadeOnce()
    {
        // a machine without an identifier of its own: whoever comes first makes a random one, so two makers would
        // hand out two different keys to the saves
        using var dir = new TempFolder();
        var device = Make(dir.Path);
        var seen = new string[8];
        // One place for each reader and one for this thread, so nobody starts before all nine have
        // arrived.
        using var start = new Barrier(seen.Length + 1);

        // Each task writes only its own slot of seen, so the array needs no lock.
        var readers = Enumerable.Range(0, seen.Length)
            .Select(i => Task.Run(() => { start.SignalAndWait(); seen[i] = device.DeviceUniqueIdentifier; }))
            .ToArray();
        start.SignalAndWait();
        // Called right after the barrier opens, so that preparing ahead competes with the eight
        // reads.
        var prepared = device.PrepareIdentifier();
        Task.WaitAll([.. readers, prepared]);

        // One distinct value shows that all readers got the same identifier, whoever came first.
        Assert.Single(seen.Distinct());
        Assert.Matches("^[0-9a-f]{32}$", seen[0]);
        Assert.Equal(seen[0], device.DeviceUniqueIdentifier);
        // the cache holds that one: the next start on the folder reads it back
        Assert.Equal(seen[0], Make(dir.Path).DeviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz")]
    public void TestUnusableIdentifierFileIsReplacedOnceAndThenKept(string content)
    {
        using var dir = new TempFolder();
        // The last case has the right length but no hex digits, so checking the length alone would
        // let it through.
        File.WriteAllText(dir.File(DeviceServices.IdentifierFileName), content);

        string made = Make(dir.Path).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", made);
        // The replacement must have been written back; otherwise this second instance would make
        // another random one.
        Assert.Equal(made, Make(dir.Path).DeviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.test/file")]
    [InlineData("mailto:someone@example.test")]
    [InlineData("relative/page.html")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("http://")]
    [InlineData("example.test; rm -rf /")]
    public void TestOpenUrlRefusesAnythingButWebAddresses(string url)
    {
        using var dir = new TempFolder();
        var started = new List<ProcessStartInfo>();
        Assert.False(Make(dir.Path, started).OpenUrl(url));
        // The starter given to Make records each launch, so an empty list shows that the address
        // was refused before any process was started, not merely reported as failed.
        Assert.Empty(started);
    }

    [Fact]
    public void TestOpenUrlPassesTheAddressAsOneArgument()
    {
        using var dir = new TempFolder();
        var started = new List<ProcessStartInfo>();

        Assert.True(Make(dir.Path, started).OpenUrl("https://example.test/privacy page?a=1&b=$(id)"));

        var psi = Assert.Single(started);
        // The command is checked on Linux only; elsewhere the test ends with one process having
        // been started.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", psi.FileName);
            Assert.False(psi.UseShellExecute);
            Assert.Equal("", psi.Arguments);
            // The space is escaped to %20, while & and $(id) arrive unchanged: the address is one
            // entry of ArgumentList and no shell interprets it.
            Assert.Equal(["https://example.test/privacy%20page?a=1&b=$(id)"], psi.ArgumentList);
        }
    }

    [Theory]
    [InlineData("vi-VN", "vi", "Vietnamese")]
    [InlineData("en-US", "en", "English")]
    [InlineData("zh-Hans-CN", "zh", "Chinese")]
    [InlineData("pt-BR", "pt", "Portuguese")]
    [InlineData("de", "de", "German")]
    public void TestLanguageFromTheUiCulture(string culture, string code, string name)
    {
        using var dir = new TempFolder();
        var d = Make(dir.Path, culture: CultureInfo.GetCultureInfo(culture));
        // The region and script are dropped: zh-Hans-CN gives zh and plain "Chinese".
        Assert.Equal((code, name), (d.LanguageCode, d.LanguageName));
    }

    [Theory]
    [InlineData("LANG", "ru_RU.UTF-8", "ru", "Russian")]
    [InlineData("LC_ALL", "fr_FR@euro", "fr", "French")]
    [InlineData("LANG", "C.UTF-8", "en", "English")]
    [InlineData("LANG", "POSIX", "en", "English")]
    public void TestLanguageFromTheEnvironmentWhenTheCultureIsInvariant(string variable, string value, string code, string name)
    {
        using var dir = new TempFolder();
        // The invariant culture names no language, so the variable decides. Only the part before
        // the underscore counts, ru_RU.UTF-8 giving ru; C and POSIX name no language and give
        // English.
        var d = Make(dir.Path, culture: CultureInfo.InvariantCulture, env: new() { [variable] = value });
        Assert.Equal((code, name), (d.LanguageCode, d.LanguageName));
    }

    [Fact]
    public void TestQuitIsRaisedOnce()
    {
        using var dir = new TempFolder();
        var d = Make(dir.Path);
        int raised = 0;
        d.Quitting += () => raised++;
        Assert.False(d.QuitRequested);
        d.Quit();
        // The second call must leave the request standing without raising the event again.
        d.Quit();
        Assert.True(d.QuitRequested);
        Assert.Equal(1, raised);
    }
}
