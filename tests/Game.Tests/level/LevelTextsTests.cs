/*
 * Loads level 3 in each language and compares, in both directions, the lettered texts on the
 * level's canvases with the localized values of a fixed key list.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>The level's own interface (complete panel, board buttons, tips) speaks the chosen language.</summary>
public sealed class LevelTextsTests
{
    private static readonly string[] Keys =
    [
        "level.solved", "level.this_board", "level.collect", "level.collect_x3", "level.next_board",
        "level.repeat", "level.tip_move_desktop", "level.tip_hint", "level.got_it", "level.tip_clicks",
    ];

    [Theory]
    [InlineData("en", "Board solved", "Repeat")]
    [InlineData("ru", "Поле решено", "Ещё раз")]
    public void Every_word_of_the_level_interface_comes_from_the_language_s_table(string language, string title, string repeat)
    {
        using var g = new LevelGame();
        // Chosen before the level loads, so its interface is built with this language already in
        // use.
        Localization.Use(g.Rt, language);
        g.AtLevel(3);

        // Inactive children count too, so closed panels are read; values without a letter, such as
        // "+9", drop out.
        var words = EngineObject.FindObjectsOfType<Canvas>()
            .Where(c => c.GameObject.Name is "[LevelUI]" or "[LevelComplete]" or "[Hint]")
            .SelectMany(c => c.GetComponentsInChildren<Text>(true))
            .Select(t => t.Value)
            .Where(v => v.Any(char.IsLetter))
            .ToList();
        var texts = Keys.Select(k => k.Localize()).ToList();

        Assert.All(texts, t => Assert.Contains(t, words));
        // A lettered text outside Keys fails here, so a new label needs its key there.
        Assert.All(words, w => Assert.Contains(w, texts));
        // Literal words catch a wrong table entry, on which both lists would agree.
        Assert.Contains(title, words);
        Assert.Contains(repeat, words);
        if (language == "ru") Assert.DoesNotContain(words, w => w.Any(char.IsAsciiLetter));
    }
}
