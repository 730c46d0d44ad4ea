/*
 * Checks the saved-value format: each value is stored as plain text under its key and again,
 * enciphered, under the key plus "mh". A checked load returns the plain text only if the two
 * agree, and an empty text otherwise. The cipher shifts each symbol along a 67-symbol alphabet by
 * the index of the matching key symbol. Each test works in its own temporary folder, and opening a
 * second PreferenceStore on it shows what really reached the disk.
 */
using Velotrax.Engine.Services;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class SaveLoadDataTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vx-saveload-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private SaveLoadData NewData(string key = "7qzrnv") => new(new PreferenceStore(_dir), key);

    /// <summary>
    /// The cipher finds a symbol by its index, so a repeated symbol would make decoding ambiguous,
    /// and a change in the count would change where the shifts wrap.
    /// </summary>
    [Fact]
    public void TestAlphabetHoldsDigitsLettersAndFiveMarksOnce()
    {
        Assert.Equal(67, SaveLoadData.alphabet.Length);
        Assert.Equal(67, SaveLoadData.alphabet.Distinct().Count());
        foreach (var c in "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ;-.,/")
            Assert.Contains(c, SaveLoadData.alphabet);
    }

    /// <summary>
    /// The plain text runs through the alphabet forwards and then backwards, 134 symbols in all, so
    /// each symbol is tried at two positions of the key. The cipher text must stay within the
    /// alphabet and keep its length, as decoding builds its shifts from that length.
    /// </summary>
    [Theory]
    [InlineData("7qzrnv")]
    [InlineData("a")]
    [InlineData("3f9c2")]
    [InlineData("Z/;.-,")]
    // longer than the text: cut to its length
    [InlineData("zyxwvutsrqponmlkjihgfedcbaZYXWVUTSRQPONMLKJIHGFEDCBA9876543210;-.,/abcdefghijklmnop")]
    // a key character outside the alphabet is skipped
    [InlineData("a_b{c")]
    public void TestCipherRoundTripsEveryAlphabetSymbol(string key)
    {
        string plain = SaveLoadData.alphabet + new string(Enumerable.Reverse(SaveLoadData.alphabet).ToArray());
        string cipher = SaveLoadData.MaHoaVigenere(plain, key);

        Assert.Equal(plain.Length, cipher.Length);
        Assert.NotEqual(plain, cipher);
        Assert.All(cipher, c => Assert.True(SaveLoadData.IndexInAlphabet(c) >= 0));
        Assert.Equal(plain, SaveLoadData.GiaiMaVigenere(cipher, key));
    }

    /// <summary>
    /// A symbol's new index is its own plus the shift, modulo 67. With the key b, a shift of 11,
    /// the symbol / at index 66 goes to 77, which wraps to 10 and gives a.
    /// </summary>
    [Theory]
    // shift by one: the last symbol wraps round to the first
    [InlineData("09az/", "1", "1abA0")]
    [InlineData("09az/", "b", "bklKa")]
    // the key repeats: shifts 1, 2, 1, 2
    [InlineData("0000", "12", "1212")]
    // a space is dropped but its position still takes its shift
    [InlineData("a b", "12", "bc")]
    // the key of zeros shifts nothing
    [InlineData("Hello", "000", "Hello")]
    public void TestCipherKnownValues(string plain, string key, string expected)
    {
        Assert.Equal(expected, SaveLoadData.MaHoaVigenere(plain, key));
    }

    /// <summary>
    /// The key is repeated or cut to the length of the text, and each of its symbols becomes its
    /// alphabet index: x is 33 and y is 34. An empty key gives shifts of zero.
    /// </summary>
    [Theory]
    [InlineData("abcde", "xy", new[] { 33, 34, 33, 34, 33 })]
    [InlineData("ab", "xyz", new[] { 33, 34 })]
    [InlineData("abc", "abc", new[] { 10, 11, 12 })]
    // the stretched key "x_yx": the unknown "_" is skipped, the rest move forward and the last keeps 0
    [InlineData("abcd", "x_y", new[] { 33, 34, 33, 0 })]
    [InlineData("abc", "", new[] { 0, 0, 0 })]
    [InlineData("", "abc", new int[0])]
    public void TestKeyShiftArray(string text, string key, int[] expected)
    {
        Assert.Equal(expected, SaveLoadData.ViTriPhanTuKhoa(text, key));
    }

    [Fact]
    public void TestSaveDataStoresPlainAndEncipheredCopyAndLoadAcceptsThem()
    {
        var data = NewData();
        data.SaveData("SaveCoin", "1234", true);

        var reopened = new PreferenceStore(_dir);
        Assert.Equal("1234", reopened.GetString("SaveCoin"));
        Assert.Equal(SaveLoadData.MaHoaVigenere("1234", "7qzrnv"), reopened.GetString("SaveCoinmh"));
        Assert.NotEqual("1234", reopened.GetString("SaveCoinmh"));
        Assert.Equal("1234", new SaveLoadData(reopened, "7qzrnv").LoadData("SaveCoin", true));
    }

    /// <summary>
    /// Each entry damages the store in one way after a good save; the text names the case and
    /// becomes the failure message.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>> Rejections => new()
    {
        { "plain removed", s => s.DeleteKey("SaveCoin") },
        { "copy removed", s => s.DeleteKey("SaveCoinmh") },
        { "plain edited", s => s.SetString("SaveCoin", "9999") },
        { "copy edited", s => s.SetString("SaveCoinmh", "9999") },
        { "copy emptied", s => s.SetString("SaveCoinmh", "") },
        { "copy of another value", s => s.SetString("SaveCoinmh", SaveLoadData.MaHoaVigenere("1235", "7qzrnv")) },
        { "copy stored as a number", s => s.SetInt("SaveCoinmh", 5) },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void TestLoadRejectsAMissingOrWrongCheckCopy(string what, Action<PreferenceStore> damage)
    {
        var data = NewData();
        data.SaveData("SaveCoin", "1234", true);
        damage(data.Store);

        Assert.True(data.LoadData("SaveCoin", true) == "", what);
    }

    /// <summary>
    /// The key is used at load time, so changing khoaBiMat after the save makes the stored copy
    /// decode to something else. An unchecked load doesn't look at the copy.
    /// </summary>
    [Fact]
    public void TestAnotherKeyRejectsTheCopyAndUncheckedLoadReturnsPlain()
    {
        var data = NewData("7qzrnv");
        data.SaveData("SaveCoin", "1234", true);
        data.khoaBiMat = "9abcd";

        Assert.Equal("", data.LoadData("SaveCoin", true));
        Assert.Equal("1234", data.LoadData("SaveCoin", false));
    }

    /// <summary>
    /// The cipher drops the space, so the copy can't decode to the same text and the checked load
    /// fails. In the same way "a b" under key 12 becomes "bc", which decodes to "aa".
    /// </summary>
    [Fact]
    public void TestTextWithCharactersOutsideTheAlphabetIsStoredButRejected()
    {
        var data = NewData();
        data.SaveData("NetworkNamePlay", "Le Roi", true);

        Assert.Equal("Le Roi", data.Store.GetString("NetworkNamePlay"));
        Assert.Equal("", data.LoadData("NetworkNamePlay", true));
    }

    /// <summary>
    /// The store is opened anew from disk, so the test fails if DeleteVar changes only the memory.
    /// The other key must survive.
    /// </summary>
    [Fact]
    public void TestDeleteVarRemovesBothEntriesAndFlushes()
    {
        var data = NewData();
        data.SaveData("SaveKey", "3", true);
        data.SaveData("SaveSkis", "5", true);
        data.DeleteVar("SaveKey");

        var reopened = new PreferenceStore(_dir);
        Assert.False(reopened.HasKey("SaveKey"));
        Assert.False(reopened.HasKey("SaveKeymh"));
        Assert.Equal("5", reopened.GetString("SaveSkis"));
    }

    /// <summary>
    /// The result equals the identifier followed by the default key, cut to five characters; null
    /// counts as empty.
    /// </summary>
    [Theory]
    [InlineData("0f3a9c1e2b", "0f3a9")]
    [InlineData("abcde", "abcde")]
    // short or missing identifiers are padded from the default key
    [InlineData("ab", "ab7qz")]
    [InlineData("abcd", "abcd7")]
    [InlineData("", "7qzrn")]
    [InlineData(null, "7qzrn")]
    public void TestDeviceKeyIsFiveCharactersOfTheIdentifierPaddedFromTheDefault(string? id, string expected)
    {
        Assert.Equal(expected, SaveLoadData.DeviceKey(id, "7qzrnv"));
    }

    [Fact]
    public void TestDefaultCipherKeySettingIsADigitAndFiveLowerCaseLetters()
    {
        var key = GameSettings.Default.defaultCipherKey;
        Assert.Equal(6, key.Length);
        Assert.True(char.IsAsciiDigit(key[0]));
        Assert.All(key[1..], c => Assert.True(char.IsAsciiLetterLower(c)));
        Assert.Equal(key, NewData(key).khoaBiMat);
    }
}
