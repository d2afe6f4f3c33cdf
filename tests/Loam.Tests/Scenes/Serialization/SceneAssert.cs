/*
 * Compares two object trees and stops at the first difference with a message that names the place.
 * Equivalent pairs up the roots, Object walks each pair down through components and children, and
 * Value compares one field, calling itself for lists and nested data. Both root lists are passed
 * all the way down because a reference can't be compared by identity between two trees; it is
 * compared by where its target sits.
 */
using System.Collections;
using System.Numerics;
using Loam.Scenes;

namespace Loam.Tests.Scenes.Serialization;

/// <summary>Compares two object trees as a file sees them: shape, names, flags, placement, components and field values.</summary>
internal static class SceneAssert
{
    /// <summary>
    /// Roots are paired by index, so their order counts. Checking the length first keeps the
    /// indexing in range.
    /// </summary>
    public static void Equivalent(IReadOnlyList<SceneObject> expected, IReadOnlyList<SceneObject> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++) Object(expected[i], actual[i], expected, actual);
    }

    private static void Object(SceneObject e, SceneObject a, IReadOnlyList<SceneObject> eRoots, IReadOnlyList<SceneObject> aRoots)
    {
        var where = e.Path;
        Assert.True(e.Name == a.Name, $"{where}: name {a.Name}");
        Assert.True(e.Tag == a.Tag, $"{where}: tag {a.Tag}");
        Assert.True(e.Layer == a.Layer, $"{where}: layer {a.Layer}");
        Assert.True(e.ActiveSelf == a.ActiveSelf, $"{where}: active");
        Assert.True(e.Transform.LocalPosition == a.Transform.LocalPosition, $"{where}: position {a.Transform.LocalPosition}");
        Assert.True(e.Transform.LocalScale == a.Transform.LocalScale, $"{where}: scale");
        Assert.True(SameRotation(e.Transform.LocalRotation, a.Transform.LocalRotation), $"{where}: rotation {a.Transform.LocalRotation}");
        Assert.True(e.Components.Count == a.Components.Count, $"{where}: component count");
        for (var i = 0; i < e.Components.Count; i++)
        {
            var ec = e.Components[i];
            var ac = a.Components[i];
            Assert.True(ec.GetType() == ac.GetType(), $"{where}: component {i} is {ac.GetType().Name}");
            Assert.True(ec.Enabled == ac.Enabled, $"{where}: {ec.GetType().Name} enabled");
            // Only the members SerializedFields lists are compared, so other state is ignored. The
            // type check above is what lets one member read both components.
            foreach (var m in SerializedFields.Of(ec.GetType()))
                Value(m.GetValue(ec), m.GetValue(ac), $"{where}: {ec.GetType().Name}.{m.Name}", eRoots, aRoots);
        }
        Assert.True(e.Transform.ChildCount == a.Transform.ChildCount, $"{where}: child count");
        for (var i = 0; i < e.Transform.ChildCount; i++) Object(e.GetChild(i), a.GetChild(i), eRoots, aRoots);
    }

    private static void Value(object? e, object? a, string where, IReadOnlyList<SceneObject> eRoots, IReadOnlyList<SceneObject> aRoots)
    {
        // Two nulls match and a single one fails. Past this block neither value is null.
        if (e is null || a is null)
        {
            Assert.True(e is null && a is null, $"{where}: {e ?? "null"} vs {a ?? "null"}");
            return;
        }
        switch (e)
        {
            // References come first: as classes they would otherwise reach the identity check at
            // the end, which fails for two separately built trees.
            case SceneObject or Transform or Component:
            {
                var eo = e as SceneObject ?? (e as Transform)?.SceneObject ?? ((Component)e).SceneObject;
                var ao = a as SceneObject ?? (a as Transform)?.SceneObject ?? ((Component)a).SceneObject;
                Assert.True(e.GetType() == a.GetType(), $"{where}: refers to a {a.GetType().Name}");
                // Outside the file (a template asset): the very same object.
                if (!eRoots.Contains(eo.Transform.Root.SceneObject)) { Assert.Same(e, a); return; }
                // The expected root is known to be in its list here, so its index is 0 or more. An
                // actual target outside its own tree gives -1 and fails.
                var sameRoot = eRoots.ToList().IndexOf(eo.Transform.Root.SceneObject) == aRoots.ToList().IndexOf(ao.Transform.Root.SceneObject);
                Assert.True(sameRoot && IndexPath(eo) == IndexPath(ao), $"{where}: refers to {ao.Path}");
                // The position among the components tells apart two of the same type on one
                // object.
                if (e is Component ecomp) Assert.True(eo.Components.ToList().IndexOf(ecomp) == ao.Components.ToList().IndexOf((Component)a), $"{where}: other component");
                return;
            }
            case Quaternion eq: Assert.True(SameRotation(eq, (Quaternion)a), $"{where}: {a}"); return;
            case string: Assert.True(Equals(e, a), $"{where}: '{a}' vs '{e}'"); return;
            // Arrays and List<T> both arrive here. Each item goes through Value again, so
            // references inside a list are also compared by position.
            case IList el:
            {
                var al = (IList)a;
                Assert.True(el.Count == al.Count, $"{where}: length");
                for (var i = 0; i < el.Count; i++) Value(el[i], al[i], $"{where}[{i}]", eRoots, aRoots);
                return;
            }
        }
        var type = e.GetType();
        // Data classes and structs of the test assembly are compared field by field, since each
        // tree has its own instances. Enums are left out and reach the Equals below.
        if (type.Assembly == typeof(SceneAssert).Assembly && !type.IsEnum && (type.IsClass || type.IsValueType) && !typeof(Component).IsAssignableFrom(type))
        {
            foreach (var m in SerializedFields.Of(type)) Value(m.GetValue(e), m.GetValue(a), $"{where}.{m.Name}", eRoots, aRoots);
            return;
        }
        // Other classes, such as a Material, are shared assets, so both sides must hold the same
        // instance.
        if (type.IsClass) { Assert.Same(e, a); return; }
        Assert.True(Equals(e, a), $"{where}: {a} vs {e}");
    }

    /// <summary>
    /// Gives the sibling indexes from below the root down to the object: a root gives an empty
    /// text, and the third child of a root's first child gives "0/2". Indexes are used because
    /// siblings may share a name.
    /// </summary>
    private static string IndexPath(SceneObject o)
    {
        var parts = new List<int>();
        for (var t = o.Transform; t.Parent is not null; t = t.Parent) parts.Add(t.SiblingIndex);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// q and -q are the same rotation, hence Abs. For unit quaternions the dot product is the
    /// cosine of half the angle between them, so this limit lets through about half a degree.
    /// </summary>
    private static bool SameRotation(Quaternion e, Quaternion a) => MathF.Abs(Quaternion.Dot(e, a)) > 1f - 1e-5f;
}
