/*
 * Copies an object tree in two passes inside one held build. CopyTree first recreates objects,
 * transforms and components depth first, and records each source with its copy in a map compared
 * by reference. Remap then redirects the copied components' fields through that map; it has to
 * wait for the whole tree, since a field may point at an object copied later. Creation callbacks
 * wait for the closing EndBuild, so they meet remapped fields.
 */
using System.Numerics;
using System.Reflection;

namespace Stuntway.Engine.Core;

// Copying object trees.
public static partial class World
{
    /// <summary>A copy of a built object tree: components are copied field by field, and references
    /// to objects, transforms and components inside the tree point at the copies.</summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            SceneObject copy = CopyTree(original, parent, map);
            foreach (object value in map.Values)
                if (value is Component c) Remap(c, map);
            // Without a parent the copied local pose would be read as a world pose. A source at
            // local x 1 under an unrotated, unscaled parent at x 10 stands at x 11, and the copy
            // is put there too.
            if (parent == null)
                copy.Transform.SetPose(original.Transform.Position, original.Transform.Rotation);
            return copy;
        }
        finally { EndBuild(); }
    }

    public static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy;
        // This outer build keeps the depth above zero when the inner Clone ends its own (1, 2, 1,
        // 0), so creation callbacks already see the requested pose.
        BeginBuild();
        try
        {
            copy = Clone(original, parent);
            copy.Transform.SetPose(position, rotation);
        }
        finally { EndBuild(); }
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (Component c in src.Components)
        {
            if (c.IsDestroyedFlag) continue;
            Component cc = ComponentCopier.ShallowCopy(c);
            cc.Owner = dst;
            dst.Components.Add(cc);
            Indexed(cc);
            map[c] = cc;
        }
        foreach (Transform child in src.Transform.Children) CopyTree(child.Owner, dst.Transform, map);
        if (!src.ActiveSelf) dst.SetActive(false);
        return dst;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in ComponentCopier.ReferenceFields(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value == null) continue;
            // A value missing from the map lies outside the tree or is a container; anything not
            // handled below stays shared with the source.
            if (map.TryGetValue(value, out object? mapped)) { f.SetValue(c, mapped); continue; }
            if (value is Array array && f.FieldType.IsArray)
            {
                // The shallow copy still shares the source's array, so elements are replaced in a
                // fresh one; nulls and outside references keep their places.
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out object? m)) copy.SetValue(m, i);
                }
                f.SetValue(c, copy);
            }
            else if (value is System.Collections.IList list && f.FieldType.IsGenericType)
            {
                var copy = (System.Collections.IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? e in list) copy.Add(e != null && map.TryGetValue(e, out object? m) ? m : e);
                f.SetValue(c, copy);
            }
        }
    }
}
