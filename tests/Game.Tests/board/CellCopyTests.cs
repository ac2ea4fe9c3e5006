using System.Reflection;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>A cell remaps its own fields when it is copied: none that can point into its object may be left out.</summary>
public sealed class CellCopyTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public CellCopyTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    // every instance field of the cell itself (its engine base classes are the copier's)
    private static IEnumerable<FieldInfo> CellFields() =>
        typeof(Cell).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    [Fact]
    public void Every_field_that_points_into_the_template_points_into_the_copy()
    {
        // an inactive template: nothing of it wakes, the fields stay as set here
        var template = new GameObject("cell");
        template.SetActive(false);
        var cell = template.AddComponent<Cell>();
        var pieces = template.AddComponent<SpritePieces>();
        var inner = new GameObject("inner");
        inner.Transform.SetParent(template.Transform, false);
        var level = inner.AddComponent<LevelController>();
        var innerPieces = inner.AddComponent<SpritePieces>();
        var set = new List<FieldInfo>();
        foreach (var f in CellFields())
        {
            var t = f.FieldType;
            object? value = t switch
            {
                _ when t == typeof(SpritePiece) => pieces.Add(f.Name, null),
                _ when t == typeof(SpritePieces) => innerPieces,
                _ when t == typeof(LevelController) => level,
                _ when t == typeof(Action) => (Action)(() => GC.KeepAlive(cell)),
                _ when t == typeof(Action<float>) => (Action<float>)(_ => GC.KeepAlive(cell)),
                _ when t == typeof(Func<int, bool, Sprite?>) => (Func<int, bool, Sprite?>)((_, _) => cell.IsDestroyed ? null : null),
                _ when t == typeof(Func<Color, Sprite?>) => (Func<Color, Sprite?>)(_ => cell.IsDestroyed ? null : null),
                _ when typeof(Delegate).IsAssignableFrom(t) => throw new InvalidOperationException($"{f.Name}: a delegate type this test cannot make yet ({t})"),
                _ => null,
            };
            if (value is null) continue;
            f.SetValue(cell, value);
            set.Add(f);
        }
        Assert.NotEmpty(set);

        var copy = EngineObject.Instantiate(template).GetComponent<Cell>()!;
        var copyPieces = copy.GetComponent<SpritePieces>()!;
        foreach (var f in set)
        {
            var was = f.GetValue(cell);
            var now = f.GetValue(copy);
            Assert.False(ReferenceEquals(was, now), $"{f.Name} still points into the template: Cell.RemapFields must pass it through the remapper");
            switch (now)
            {
                case SpritePiece p:
                    Assert.Same(copyPieces, p.Owner);
                    Assert.Equal(((SpritePiece)was!).Name, p.Name);
                    break;
                case Component c:
                    Assert.Same(copy.GameObject, c.GameObject.Transform.Parent!.GameObject);
                    break;
                case Delegate d:
                    Assert.NotSame(((Delegate)was!).Target, d.Target);
                    break;
            }
        }
    }

    [Fact]
    public void A_field_of_a_type_the_copier_would_change_is_one_the_cell_remaps()
    {
        // what the cell does not pass through the remapper must be a value a copy shares: no
        // object or piece of the hierarchy, no delegate, no collection or array of its own
        foreach (var f in CellFields())
        {
            var t = f.FieldType;
            if (t.IsValueType || t == typeof(string)) continue;
            var handled = t == typeof(SpritePiece) || t == typeof(SpritePieces) || t == typeof(LevelController)
                || typeof(Delegate).IsAssignableFrom(t);
            if (handled) continue;
            Assert.True(t.IsSealed && !t.IsArray && !t.IsGenericType && !typeof(IDeepCopy).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t),
                $"{f.Name} ({t}) needs a case in the test above");
        }
    }
}
