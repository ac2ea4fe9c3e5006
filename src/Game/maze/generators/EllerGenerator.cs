using Veltrano.Engine;

namespace Zelkovar.Mazes.Generators;

/// <summary>
/// Eller's algorithm: the maze is built row by row, joining neighbours at random and giving every
/// run of joined cells at least one way up; the top row joins everything left apart.
/// </summary>
/// <remarks>
/// The classic step relabels a whole row on every join, which is quadratic in the width. Here the
/// sets of the row being built are kept in a disjoint-set forest whose roots carry the smallest
/// set number of their group, so every join costs near-constant time while the coins are tossed in
/// the same order and every cell ends with the same set number as by relabelling.
/// </remarks>
public class EllerGenerator : MazeGenerator
{
    private readonly RandomSource? _random;

    /// <summary>A generator that tosses its coins from the current runtime's game stream.</summary>
    public EllerGenerator() { }

    /// <summary>A generator that tosses its coins from <paramref name="random"/> (no runtime needed).</summary>
    public EllerGenerator(RandomSource random) => _random = random;

    public override W4Maze Generate(int width, int height)
    {
        var random = _random ?? EngineRuntime.Require().GameRandom;
        var maze = new W4Maze(width, height);
        if (width < 1 || height < 1) return maze;

        var row = new RowSets(width, width * height);
        for (var r = 0; r < maze.RowCount - 1; r++)
        {
            row.Load(maze, r);
            CreateRow(maze, row, r, random);
            row.Store(maze, r);
            CreateVerticalConnections(maze, r, random);
        }
        row.Load(maze, maze.RowCount - 1);
        CreateLastRow(maze, row, maze.RowCount - 1);
        row.Store(maze, maze.RowCount - 1);
        return maze;
    }

    private static bool Coin(RandomSource random) => random.Range(0, 2) == 1;

    private static void CreateRow(W4Maze maze, RowSets row, int r, RandomSource random)
    {
        var start = r * maze.ColumnCount;
        for (var i = 0; i < maze.ColumnCount - 1; i++)
        {
            if (row.Same(i, i + 1) || !Coin(random)) continue;
            RemoveHorizonWall(maze.CellAt(start + i), maze.CellAt(start + i + 1));
            row.Union(i, i + 1);
        }
    }

    private static void CreateVerticalConnections(W4Maze maze, int r, RandomSource random)
    {
        var w = maze.ColumnCount;
        var start = r * w;
        var added = false;
        for (var i = 0; i < w - 1; i++)
        {
            var b = maze.CellAt(start + i);
            var n = maze.CellAt(start + i + 1);
            if (b.Set != n.Set)
            {
                if (!added) RemoveVerticalWall(b, maze.CellAt(start + w + i));
                added = false;
            }
            else if (Coin(random))
            {
                RemoveVerticalWall(b, maze.CellAt(start + w + i));
                added = true;
            }
        }
        CheckLastVertical(maze, r, added, random);
    }

    private static void CheckLastVertical(W4Maze maze, int r, bool added, RandomSource random)
    {
        var w = maze.ColumnCount;
        var b = maze.CellAt(r * w + w - 1);
        var t = maze.CellAt((r + 1) * w + w - 1);
        // a single column has no left neighbour: its only cell is a run of its own
        var p = w >= 2 ? maze.CellAt(r * w + w - 2) : null;
        if (p is null || b.Set != p.Set || !added || Coin(random)) RemoveVerticalWall(b, t);
    }

    private static void CreateLastRow(W4Maze maze, RowSets row, int r)
    {
        var start = r * maze.ColumnCount;
        for (var i = 0; i < maze.ColumnCount - 1; i++)
        {
            if (row.Same(i, i + 1)) continue;
            RemoveHorizonWall(maze.CellAt(start + i), maze.CellAt(start + i + 1));
            row.Union(i, i + 1);
        }
    }

    private static void RemoveHorizonWall(W4Cell left, W4Cell right)
    {
        left.RightWall = false;
        right.LeftWall = false;
    }

    private static void RemoveVerticalWall(W4Cell bot, W4Cell top)
    {
        bot.TopWall = false;
        top.BotWall = false;
        top.Set = bot.Set;
    }

    /// <summary>The sets of one row as a disjoint-set forest over its columns.</summary>
    private sealed class RowSets
    {
        private readonly int[] _parent;
        private readonly int[] _size;
        private readonly int[] _label;
        private readonly int[] _rootOfSet;

        public RowSets(int width, int setCount)
        {
            _parent = new int[width];
            _size = new int[width];
            _label = new int[width];
            _rootOfSet = new int[setCount];
            Array.Fill(_rootOfSet, -1);
        }

        /// <summary>Groups the row's columns by the set numbers they hold now.</summary>
        public void Load(W4Maze maze, int r)
        {
            var w = _parent.Length;
            var start = r * w;
            for (var x = 0; x < w; x++)
            {
                var s = maze.CellAt(start + x).Set;
                var root = _rootOfSet[s];
                if (root < 0)
                {
                    _rootOfSet[s] = x;
                    _parent[x] = x;
                    _size[x] = 1;
                    _label[x] = s;
                }
                else
                {
                    _parent[x] = root;
                    _size[root]++;
                }
            }
            for (var x = 0; x < w; x++) _rootOfSet[maze.CellAt(start + x).Set] = -1;
        }

        /// <summary>Writes each column's set number (its group's smallest) back into the cells.</summary>
        public void Store(W4Maze maze, int r)
        {
            var start = r * _parent.Length;
            for (var x = 0; x < _parent.Length; x++) maze.CellAt(start + x).Set = _label[Find(x)];
        }

        public bool Same(int a, int b) => Find(a) == Find(b);

        /// <summary>Joins two groups; the joined group takes the smaller set number.</summary>
        public void Union(int a, int b)
        {
            var ra = Find(a);
            var rb = Find(b);
            if (ra == rb) return;
            var label = Math.Min(_label[ra], _label[rb]);
            if (_size[ra] < _size[rb]) (ra, rb) = (rb, ra);
            _parent[rb] = ra;
            _size[ra] += _size[rb];
            _label[ra] = label;
        }

        private int Find(int x)
        {
            while (_parent[x] != x)
            {
                _parent[x] = _parent[_parent[x]];
                x = _parent[x];
            }
            return x;
        }
    }
}
