using System.Security.Cryptography;
using System.Text;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>Seeded boards are pinned: the same seed gives the same board, however play is organised around it.</summary>
public sealed class SeededBoardTests
{
    // levels of every size band (3 × 3 up to 51 × 51) at both difficulties, five seeds each
    private static readonly (int Level, float Agility)[] Levels = { (1, 1f), (10, 1f), (14, 0.5f), (26, 0.2f), (40, 1f), (100, 0.6f) };

    // the digest of these boards as the generator made them before play moved into the puzzle model
    // (the pieces and the server; the best score each board can give is pinned with the golden boards)
    private const string Pinned = "96B337C873364F4B15F3FF149DA2FBE0A86B5F4F230F6642756B2A3130423743";

    internal static string Describe(Quorvex.Board b)
    {
        var text = new StringBuilder();
        text.Append(b.Width).Append('x').Append(b.Height).Append(':');
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.Has(x, y))
                    text.Append(x).Append(',').Append(y).Append('=').Append((int)b.Kind(x, y)).Append('/').Append(b.Connectors(x, y))
                        .Append('/').Append(b.Rotation(x, y)).Append('/').Append(b.SolvedRotation(x, y)).Append(';');
        foreach (var (x, y) in b.Sources) text.Append('s').Append(x).Append(',').Append(y);
        return text.Append('|').ToString();
    }

    private static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void GeneratedBoardsForASeedStayTheSame()
    {
        using var b = new BoardFixture();
        b.Gen.level = b.Level;
        var all = new StringBuilder();
        foreach (var (level, agility) in Levels)
            for (var seed = 0; seed < 5; seed++)
            {
                Rand.Seed(seed);
                b.Gen.agility = agility;
                b.Gen.GenerateForLevel(level);
                all.Append(Describe(b.Level.Board)).Append('\n');
            }
        Assert.Equal(Pinned, Digest(all.ToString()));
    }

    [Fact]
    public void ThePuzzleAloneMakesTheBoardsTheLevelMakesForTheSameSeed()
    {
        var all = new StringBuilder();
        Exception? failed = null;
        // on a thread of its own, where no runtime is current: the maze and the board draw from the source the puzzle is given
        var made = new Thread(() =>
        {
            try
            {
                foreach (var (level, agility) in Levels)
                    for (var seed = 0; seed < 5; seed++)
                    {
                        var puzzle = new Puzzle(new RandomSource(seed));
                        var (w, h) = Generator.GetMapSize(level);
                        var board = puzzle.MakeBoard(w, h, agility);
                        all.Append(Describe(board)).Append('\n');
                    }
            }
            catch (Exception e) { failed = e; }
        });
        made.Start();
        made.Join();
        Assert.Null(failed);
        Assert.Equal(Pinned, Digest(all.ToString()));
    }
}
