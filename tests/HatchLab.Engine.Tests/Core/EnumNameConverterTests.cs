/*
 * Checks how EnumNameConverter turns JSON into enum values and back, using a flags enum held in a
 * small class. Read wraps each raw value in an object and deserialises it, so failures carry the
 * path of a real property.
 */
using System.Text.Json;
using HatchLab.Engine.Content;

namespace HatchLab.Engine.Tests.Core;

public sealed class EnumNameConverterTests
{
    [Flags]
    public enum Channels { None = 0, Music = 1, Effects = 2, Voices = 4 }

    private sealed class Holder
    {
        /// <summary>
        /// This is a field, which System.Text.Json skips unless IncludeFields is set.
        /// </summary>
        public Channels channels;
    }

    /// <summary>
    /// The value is pasted in as raw JSON, so a case supplies its own quotes: 2 is a number and "2"
    /// a string.
    /// </summary>
    private static Holder Read(string value, bool allowNumbers) =>
        JsonSerializer.Deserialize<Holder>($"{{\"channels\": {value}}}",
            new JsonSerializerOptions { IncludeFields = true, Converters = { new EnumNameConverter(allowNumbers) } })!;

    [Theory]
    [InlineData("\"Music\"", true, Channels.Music)]
    [InlineData("\"effects\"", false, Channels.Effects)]
    [InlineData("\"Music, Voices\"", false, Channels.Music | Channels.Voices)]
    [InlineData("\"None\"", false, Channels.None)]
    [InlineData("6", true, Channels.Effects | Channels.Voices)]
    [InlineData("\"2\"", true, Channels.Effects)]
    public void Names_in_any_case_flags_and_allowed_numbers_read(string json, bool allowNumbers, Channels expected) =>
        Assert.Equal(expected, Read(json, allowNumbers).channels);

    /// <summary>
    /// Refusing numbers also covers quoted ones, even with a leading space, while an empty string
    /// fails although numbers are allowed.
    /// </summary>
    [Theory]
    [InlineData("\"Drums\"", true)]
    [InlineData("\"Music, Drums\"", true)]
    [InlineData("\"\"", true)]
    [InlineData("2", false)]
    [InlineData("\"2\"", false)]
    [InlineData("\" -1\"", false)]
    [InlineData("true", true)]
    public void Unknown_names_and_refused_numbers_fail_with_the_path(string json, bool allowNumbers)
    {
        var e = Assert.Throws<JsonException>(() => Read(json, allowNumbers));
        Assert.Equal("$.channels", e.Path);
    }

    [Fact]
    public void Values_are_written_as_names()
    {
        var options = new JsonSerializerOptions { IncludeFields = true, Converters = { new EnumNameConverter() } };
        string json = JsonSerializer.Serialize(new Holder { channels = Channels.Music | Channels.Effects }, options);
        Assert.Equal("{\"channels\":\"Music, Effects\"}", json);
    }
}
