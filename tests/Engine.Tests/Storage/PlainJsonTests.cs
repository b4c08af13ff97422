/*
 * Pins down the JSON that PlainJson writes and reads for plain classes with public fields. The
 * nested classes are the shapes under test, and their field order and initial values are part of
 * the expected results. Serialization is checked against exact text, and reading by round trips.
 * Bad input goes through both TryDeserialize, which reports an error, and Deserialize, which
 * throws.
 */
using System.Text.Json;

namespace Pavo.Engine.Tests.Storage;

public class PlainJsonTests
{
    /// <summary>
    /// The initial values differ from the type defaults, so a field that kept its initializer can
    /// be told from one that was zeroed. Changing them breaks the expected texts.
    /// </summary>
    public class Rec
    {
        public string key = "a";
        public int id = 3;
        public float value = 0.1f;
        public List<int> items = new();
    }

    // The shape of a database's values file.
    public class I { public int id; public int v; public int h; }
    public class F { public int id; public float v; public float h; }
    public class S { public int id; public string v = ""; }
    public class B { public int id; public bool v; }

    public class SaveFile
    {
        public int version = 1;
        public List<I> ints = new();
        public List<F> floats = new();
        public List<S> strings = new();
        public List<B> bools = new();
    }

    /// <summary>
    /// The fields are not in alphabetical order, here or in Derived, so output sorted by name would
    /// fail the test.
    /// </summary>
    public class Base
    {
        public int zeta = 1;
        public int alpha = 2;
    }

    public class Derived : Base
    {
        /// <summary>
        /// Neither 9 nor the static 8 below may appear in the output, as only instance fields are
        /// written.
        /// </summary>
        public int Property { get; set; } = 9;
        public static int Shared = 8;
        public int omega = 3;
        public int beta = 4;
    }

    public enum Mode { Off = 0, On = 1, Auto = 2 }

    public class Everything
    {
        public bool flag;
        public double wide;
        public Mode mode;
        public string? text;
        public int[] numbers = [];
        public Rec nested = new();
        public List<Rec> rows = new();
    }

    [Fact]
    public void A_plain_record_is_compact_with_fields_in_declaration_order()
    {
        // 0.1 is the short form of the float; writing it widened to a double would give
        // 0.10000000149011612.
        Assert.Equal("{\"key\":\"a\",\"id\":3,\"value\":0.1,\"items\":[]}", PlainJson.Serialize(new Rec()));
    }

    [Fact]
    public void Base_class_fields_come_first_and_properties_and_statics_are_left_out()
    {
        Assert.Equal("{\"zeta\":1,\"alpha\":2,\"omega\":3,\"beta\":4}", PlainJson.Serialize(new Derived()));
        // Naming the type explicitly must give the same text as taking it from the object.
        Assert.Equal("{\"zeta\":1,\"alpha\":2,\"omega\":3,\"beta\":4}", PlainJson.Serialize(new Derived(), typeof(Derived)));
    }

    [Fact]
    public void Values_file_reads_as_written()
    {
        var file = new SaveFile
        {
            ints = [new I { id = 0, v = 250, h = 900 }],
            floats = [new F { id = 1, v = 0.5f, h = 0.75f }],
            strings = [new S { id = 2, v = "" }],
            bools = [new B { id = 3, v = true }],
        };
        const string text = "{\"version\":1,\"ints\":[{\"id\":0,\"v\":250,\"h\":900}],\"floats\":[{\"id\":1,\"v\":0.5,\"h\":0.75}],\"strings\":[{\"id\":2,\"v\":\"\"}],\"bools\":[{\"id\":3,\"v\":true}]}";

        Assert.Equal(text, PlainJson.Serialize(file));
        // Reading and writing again must give the same text, so no field is lost on the way in.
        Assert.Equal(text, PlainJson.Serialize(PlainJson.Deserialize<SaveFile>(text)));
    }

    [Fact]
    public void Every_kind_of_field_round_trips()
    {
        var value = new Everything
        {
            flag = true,
            wide = 1.0 / 3.0,
            mode = Mode.Auto,
            text = "quote \" slash \\ line\n tab\t é 😀 <b>",
            numbers = [-1, int.MaxValue, int.MinValue],
            nested = new Rec { key = "n", id = -7, value = -2.5f, items = [1, 2] },
            rows = [new Rec(), new Rec { key = "" }],
        };

        var text = PlainJson.Serialize(value);
        var back = PlainJson.Deserialize<Everything>(text);

        // An enum is written as its number, so Auto appears as 2; renumbering the members would
        // change the meaning of saved files.
        Assert.Contains("\"mode\":2", text);
        // Angle brackets stay as they are, where the default encoder of System.Text.Json would
        // write escapes.
        Assert.Contains("<b>", text);
        // Comparing the texts covers the fields that are not checked one by one below.
        Assert.Equal(text, PlainJson.Serialize(back));
        Assert.Equal(value.text, back.text);
        Assert.Equal(value.wide, back.wide);
        Assert.Equal([1, 2], back.nested.items);
        Assert.Equal(2, back.rows.Count);
    }

    [Fact]
    public void Floats_read_back_to_the_same_32_bit_value()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(20240601);
        // 16777217 is 2^24 + 1, which a float cannot hold, so the literal is already 16777216
        // before it is written.
        var specials = new[] { float.Epsilon, float.MaxValue, float.MinValue, 0.1f, 1f / 3f, 16777217f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        // Random bit patterns, rather than random numbers, also reach tiny, huge and NaN values.
        var values = specials.Concat(Enumerable.Range(0, 20000).Select(_ => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue))));

        foreach (var v in values)
        {
            var back = PlainJson.Deserialize<F>(PlainJson.Serialize(new F { v = v })).v;
            // Bits are compared because == would treat -0 and 0 as equal. Any NaN is accepted for
            // a NaN, whatever its bits.
            Assert.True(BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(back) || (float.IsNaN(v) && float.IsNaN(back)),
                $"{v:R} read back as {back:R}");
        }
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_missing_keys_keep_the_initializers()
    {
        // Unknown values are skipped whole, even nested ones with null inside, and "id" after them
        // is still read.
        var rec = PlainJson.Deserialize<Rec>("{\"extra\":{\"deep\":[1,{\"x\":null}]},\"id\":5,\"more\":[true]}");
        Assert.Equal("a", rec.key);
        Assert.Equal(5, rec.id);
        Assert.Equal(0.1f, rec.value);
        Assert.Empty(rec.items);

        var empty = PlainJson.Deserialize<SaveFile>("{}");
        Assert.Equal(1, empty.version);
        Assert.Empty(empty.ints);
    }

    [Fact]
    public void Null_for_a_list_or_record_keeps_the_default_and_null_text_stays_null()
    {
        // Null leaves the object made by the initializer in place, so nested.key is still "a"; a
        // string takes the null.
        var value = PlainJson.Deserialize<Everything>("{\"numbers\":null,\"nested\":null,\"rows\":null,\"text\":null}");
        Assert.NotNull(value.numbers);
        Assert.Equal("a", value.nested.key);
        Assert.NotNull(value.rows);
        Assert.Null(value.text);
    }

    /// <summary>
    /// Parsing is strict: trailing commas, comments, single quotes and text after the object are
    /// refused, as is a top-level null. Numbers must fit their field: 1.5 is no int, and 3000000000
    /// is above the int limit of 2147483647. Null is an error for an int, though a list accepts it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("x")]
    [InlineData("{")]
    [InlineData("{\"id\":3")]
    [InlineData("{\"id\":3}}")]
    [InlineData("{\"id\":3} x")]
    [InlineData("{\"id\":3,}")]
    [InlineData("{/*note*/\"id\":3}")]
    [InlineData("{'id':3}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("3")]
    [InlineData("{\"id\":\"3\"}")]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"id\":3000000000}")]
    [InlineData("{\"id\":null}")]
    [InlineData("{\"key\":1}")]
    [InlineData("{\"value\":true}")]
    [InlineData("{\"value\":\"fast\"}")]
    [InlineData("{\"items\":{}}")]
    [InlineData("{\"items\":[1,\"a\"]}")]
    [InlineData("{\"items\":[1.5]}")]
    [InlineData("\uFFFD\uFFFD\u0001")]
    public void Bad_text_gives_an_error_not_an_exception(string json)
    {
        Assert.False(PlainJson.TryDeserialize<Rec>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // The same text must fail in the throwing form too, with JsonException and no other type.
        Assert.Throws<JsonException>(() => PlainJson.Deserialize<Rec>(json));
    }

    [Fact]
    public void Deep_nesting_and_random_text_give_errors()
    {
        // The deep arrays sit under an unknown key, which is otherwise skipped, so the depth limit
        // must hold while skipping too.
        Assert.False(PlainJson.TryDeserialize<Rec>("{\"extra\":" + new string('[', 5000) + new string(']', 5000) + "}", out _, out _));

        // Only characters common in JSON are used, so the random texts of 1 to 63 characters get
        // further into the parser than arbitrary ones would.
        const string alphabet = "{}[]\":,0123456789.eE-+tfnul\\ abc";
        var random = new Random(77);
        for (var i = 0; i < 500; i++)
        {
            var chars = new char[random.Next(1, 64)];
            for (var c = 0; c < chars.Length; c++)
                chars[c] = alphabet[random.Next(alphabet.Length)];
            var text = new string(chars);
            var ok = PlainJson.TryDeserialize<SaveFile>(text, out var value, out var error);
            // Either outcome is allowed, since a text such as "{}" is valid here. Success must
            // come with a value and failure with a message.
            Assert.True(ok ? value is not null : error.Length > 0, text);
        }
    }
}
