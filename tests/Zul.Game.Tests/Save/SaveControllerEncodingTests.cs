/*
 * Checks how the save store turns stored preferences into booleans and colours, and back again.
 * The tests put raw values straight into Store under the literal key and read them through Save,
 * or write through Save and inspect Store.Values, so a mistake shared by setter and getter can't
 * hide itself. Bad colour data must read as clear, and Log.Recent shows which kinds of damage are
 * reported.
 */
namespace Zul.Game.Tests.Save;

/// <summary>Booleans as ints and colours as Base64 float-array blocks, including damaged ones.</summary>
public sealed class SaveControllerEncodingTests : SaveStoreTest
{
    /// <summary>
    /// The getters compare with 1 and don't treat other non-zero numbers as true, so 2 and -1 read
    /// as false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_boolean_is_true_exactly_when_the_stored_int_is_1(int stored, bool expected)
    {
        // The three keys cover a car part (model 3, skin 0), a global option and a trailer part,
        // whose key holds the model number only.
        Store.SetInt("Neoncarro3_0", stored);
        Store.SetInt("fpsShow", stored);
        Store.SetInt("LedSomCarretinha2", stored);
        Assert.Equal(expected, Save.GetPecaBool(3, Save.pecaCarro.neon));
        Assert.Equal(expected, Save.GetFPSShow());
        Assert.Equal(expected, Save.GetPecaCarretinhaBoll(2, Save.pecaCarretinha.ledSom));
    }

    [Fact]
    public void Writing_false_stores_0_and_a_float_under_a_boolean_key_reads_the_default()
    {
        // False is written as an explicit 0; the key is not removed.
        Save.SetPecaBoll(3, Save.pecaCarro.turbo, false);
        Assert.Equal(PreferenceValue.Of(0), Store.Values["TurboCarro3_0"]);

        // The getter wants an int here. The float 1 is not converted, so the result is the
        // default, false.
        Store.SetFloat("CambioManual", 1f);
        Assert.False(Save.GetCambioManual());
    }

    // Each block written out byte by byte: tag 0, then R, G, B, A as little-endian singles.
    public static TheoryData<float, float, float, float, byte[], string> ColourFixtures => new()
    {
        { 1f, 0f, 0f, 1f, [0, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x80, 0x3F], "AAAAgD8AAAAAAAAAAAAAgD8=" },
        { 0.5f, 0.25f, 0f, 1f, [0, 0, 0, 0, 0x3F, 0, 0, 0x80, 0x3E, 0, 0, 0, 0, 0, 0, 0x80, 0x3F], "AAAAAD8AAIA+AAAAAAAAgD8=" },
        { -2f, 0f, 0f, 0f, [0, 0, 0, 0, 0xC0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "AAAAAMAAAAAAAAAAAAAAAAA=" },
    };

    [Theory]
    [MemberData(nameof(ColourFixtures))]
    public void A_colour_is_stored_as_the_base64_of_a_tagged_little_endian_float_block(float r, float g, float b, float a, byte[] block, string text)
    {
        // Guards the fixtures themselves: the 17 bytes and the text must agree before either is
        // used as an expectation.
        Assert.Equal(text, Convert.ToBase64String(block));

        Save.SetCor(3, Save.coresPeca.carro, new Color(r, g, b, a));
        Assert.Equal(PreferenceValue.Of(text), Store.Values["corCarro3_0"]);

        // Read back from the hand-made text, not from what the store wrote.
        Store.SetString("CorNeonCarro3_0", text);
        // Reads through the neon key, which SetCor above did not touch. The -2 row also shows that
        // channels are not clamped to 0..1.
        Assert.Equal(new Color(r, g, b, a), Save.GetCor(3, Save.coresPeca.neon));
    }

    [Fact]
    public void A_block_with_more_than_four_floats_reads_the_first_four()
    {
        // tag 0, (0, 1, 0, 1), then one more float 2.0
        Store.SetString("corRoda3_0", "AAAAAAAAAIA/AAAAAAAAgD8AAABA");
        // The text decodes to 21 bytes, the tag plus five floats. Whole extra floats are ignored
        // without a log line.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Save.GetCor(3, Save.coresPeca.roda));
        Assert.Empty(Log.Recent);
    }

    // Red paint has a default (red) and the glass has none; both read (0, 0, 0, 0) once the text is bad.
    public static TheoryData<string, string?> DamagedColours => new()
    {
        { "AAAAgD8AAAAAAAAAAAAAgD8AAA==", "Corrupt preference file for " },   // 19 bytes
        { "AAAAgD8AAAAAAAAAAAA=", "Corrupt preference file for " },           // 14 bytes
        { "", "Corrupt preference file for " },                               // no bytes at all
        { "AQAAgD8AAAAAAAAAAAAAgD8=", null },                                  // tag 1: not a float array
        { "not base64 at all!", "Corrupt preference file for " },
        { "AAAAgD8=*", "Corrupt preference file for " },
        { "AAAAgD8AAAAAAAAAAA==", "" },                                        // three floats: no error, still cleared
        { "AA==", "" },                                                        // tag only
    };

    /// <summary>
    /// After the tag byte the rest must be a whole number of 4-byte floats. 19 bytes leave 18,
    /// which is corrupt and logged; 13 bytes leave 12, three valid floats, which is too few for a
    /// colour but not logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedColours))]
    public void A_damaged_colour_reads_as_clear_even_where_a_default_exists_and_the_error_is_logged(string text, string? logPrefix)
    {
        var clear = new Color(0f, 0f, 0f, 0f);
        Store.SetString("corCarro3_0", text);
        Store.SetString("corVidro3_0", text);
        Store.SetString("corCarretinha2_1", text);

        Assert.Equal(clear, Save.GetCor(3, Save.coresPeca.carro));
        Assert.Equal(clear, Save.GetCor(3, Save.coresPeca.vidro));
        Assert.Equal(clear, Save.GetCorCarretinha(2, Save.coresPecaCarretinha.carretinha));

        // One message per read, in the order of the three gets above; reordering those gets means
        // reordering these lists.
        string[] expected = logPrefix switch
        {
            null => ["corCarro3_0 is not a Float array", "corVidro3_0 is not a Float array", "corCarretinha2_1 is not a Float array"],
            "" => [],
            _ => [logPrefix + "corCarro3_0", logPrefix + "corVidro3_0", logPrefix + "corCarretinha2_1"],
        };
        Assert.Equal(expected, Log.Recent);

        // Nothing is repaired or rewritten.
        Assert.Equal(PreferenceValue.Of(text), Store.Values["corCarro3_0"]);
    }

    /// <summary>
    /// A value of the wrong kind is reported like undecodable text and reads as clear, whereas a
    /// boolean of the wrong kind falls back to its default.
    /// </summary>
    [Fact]
    public void A_number_stored_under_a_colour_key_counts_as_a_corrupt_block()
    {
        Store.SetInt("corFarol3_0", 7);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), Save.GetCor(3, Save.coresPeca.farol));
        Assert.Equal(["Corrupt preference file for corFarol3_0"], Log.Recent);
    }
}
