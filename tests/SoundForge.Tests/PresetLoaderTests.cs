/*
 * Feeds small JSON books to the preset loader and checks that bad ones are refused with a message
 * that leads to the mistake. Most mistakes are found by Parse; a track that does not fit its loop
 * passes Parse and is found when the notes are scheduled. The last test loads the committed book.
 */
using SoundForge.Presets;

namespace SoundForge.Tests;

public class PresetLoaderTests
{
    /// <summary>
    /// A valid clip that replaces the word CLICK in the rows below. The replacement is
    /// case-sensitive, so names written as Click stay as they are.
    /// </summary>
    const string Click = """{ "name": "Click", "layers": [ { "freq": 800 } ] }""";

    /// <summary>
    /// Each row breaks one rule, and its second value is the part of the message that must point to
    /// it. Layers, tracks and steps count from 0: in "C4 H4" the bad note is step 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "effects": [ { "name": "Click", "layers": [ { "freq": 800, "gian": 0.5 } ] } ] }""", "gian")]
    [InlineData("""{ "effects": [ { "name": "Click", "layers": [ { "wave": "pulse", "freq": 800 } ] } ] }""", "layers[0].wave")]
    [InlineData("""{ "effects": [ CLICK, CLICK ] }""", "two clips are named 'Click'")]
    [InlineData("""{ "effects": [ { "name": "Click", "layers": [ { "wave": "square" } ] } ] }""", "'Click': layer 0: a pitched wave needs a freq")]
    [InlineData("""{ "effects": [ { "name": "Hum", "layers": [ { "freq": 50, "drone": true } ] } ] }""", "'Hum': layer 0: a drone only makes sense in a loop")]
    [InlineData("""{ "effects": [ { "name": "Tune", "tracks": [ { "pattern": ["C4 H4"] } ] } ] }""", "'Tune': track 0: step 1: 'H4'")]
    [InlineData("""{ "effects": [ { "name": "Tune", "tracks": [ { "pattern": ["- C4"] } ] } ] }""", "'Tune': track 0: step 0: '-' holds nothing")]
    [InlineData("""{ "effects": [ { "name": "Ring", "layers": [ { "freq": 800, "echo": { "feedback": 1.2 } } ] } ] }""", "'Ring': layer 0: echo")]
    [InlineData("""{ "effects": [ { "name": "Sweep", "layers": [ { "freq": 800, "lowpassEnd": 200 } ] } ] }""", "lowpassEnd needs a lowpass")]
    [InlineData("""{ "effects": [ { "name": "", "layers": [ { "freq": 800 } ] } ] }""", "a clip has no name")]
    [InlineData("""{ "effects": [ { "name": "Click" } ] }""", "'Click': has neither layers nor tracks")]
    public void Bad_presets_are_refused_with_the_clip_and_field_named(string json, string expected)
    {
        var error = Assert.Throws<PresetException>(() => PresetLoader.Parse(json.Replace("CLICK", Click)));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_track_that_does_not_divide_its_loop_is_refused_when_scheduled()
    {
        // Parsed outside Assert.Throws, so the test also fails if Parse already refuses the book.
        // The first track has 4 steps and the second 3, which does not divide them evenly.
        var book = PresetLoader.Parse("""
            { "musics": [ { "name": "Tune", "loop": true, "tracks": [
                { "pattern": ["C4 D4 E4 F4"] }, { "pattern": ["C3 G2 C3"] } ] } ] }
            """);
        var error = Assert.Throws<PresetException>(() => Synthesis.NoteScheduler.Schedule(book.Musics[0], out _));
        Assert.Contains("'Tune': track 1 has 3 steps", error.Message);
    }

    [Fact]
    public void The_committed_book_loads()
    {
        // Content parses the file when Book is read, so a preset the loader refuses fails here
        // with its own message.
        Assert.NotEmpty(Content.Book.Effects);
    }
}
