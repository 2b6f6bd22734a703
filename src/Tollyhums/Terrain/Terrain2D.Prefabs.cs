using System.Globalization;
using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Terrain;

// Objects placed along the surface: copies of a template, hung under the "Prefabs" holder of the chunk they stand on,
// so the visibility window hides and shows them with their curve.
public abstract partial class Terrain2D
{
    /// <summary>One kind of placed object and its copies.</summary>
    public class Prefab
    {
        /// <summary>The template copied for every placement; nothing is placed while it is missing.</summary>
        public SceneObject? prefabToClone;
        /// <summary>Authoring-tool bookkeeping; nothing here reads or writes it.</summary>
        public SceneObject? lastPrefabToClone;
        /// <summary>The copies placed so far, in placement order.</summary>
        public List<Clone> clones = new();

        /// <summary>One placed copy.</summary>
        public sealed class Clone
        {
            public SceneObject? cloneObjet;
            /// <summary>Height of the copy above the surface point it was placed on.</summary>
            public float offset;
            /// <summary>The world z the copy takes when the graphics mode becomes ThreeD.</summary>
            public float savedZPosition;
        }

        /// <summary>A field-by-field copy whose scene references go through <paramref name="map"/>.</summary>
        public virtual Prefab CopyWith(Func<SceneObject?, SceneObject?> map)
        {
            var p = new Prefab();
            CopyInto(p, map);
            return p;
        }

        protected void CopyInto(Prefab p, Func<SceneObject?, SceneObject?> map)
        {
            p.prefabToClone = prefabToClone;
            p.lastPrefabToClone = lastPrefabToClone;
            p.clones = new List<Clone>(clones.Count);
            foreach (Clone c in clones)
                p.clones.Add(new Clone { cloneObjet = map(c.cloneObjet), offset = c.offset, savedZPosition = c.savedZPosition });
        }
    }

    /// <summary>Hangs the copy under the "Prefabs" holder of the chunk at its local x (chunk 0 when outside every curve), keeping its world position.</summary>
    public void AdjustPrefabCloneToChunk(Prefab.Clone clone)
    {
        if (undo) return;
        SceneObject? copy = clone.cloneObjet;
        if (copy == null || copy.IsDestroyed) return;
        Vector3 local = Transform.InverseTransformPoint(copy.Transform.Position);
        int i = GetCurve(local.X);
        int k = (i - 1) / 3; // −1 → 0: a copy outside the chain hangs under the first chunk.
        SceneObject? holder = ChildOfChunk(k, PrefabsName);
        if (holder != null) copy.SetParent(holder, true);
    }

    /// <summary>Swaps the copy between its saved depth (ThreeD) and the terrain's own world z (TwoD).</summary>
    public void AdjustPrefabCloneToGraphicsMode(Prefab.Clone clone)
    {
        SceneObject? copy = clone.cloneObjet;
        if (copy == null || copy.IsDestroyed) return;
        float z = graphics == GraphicsMode.ThreeD ? clone.savedZPosition : Transform.Position.Z;
        Vector3 p = copy.Transform.Position;
        clone.savedZPosition = p.Z;
        copy.Transform.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Puts the copy back on the surface (world frame) at its current x, lifted by its offset, its depth kept within the top surface.</summary>
    public void AdjustPrefabClone(Prefab.Clone clone)
    {
        SceneObject? copy = clone.cloneObjet;
        if (copy == null || copy.IsDestroyed || controlPoints.Count < 4) return;
        Transform t = copy.Transform;
        float z0 = t.Position.Z, zmin = Transform.Position.Z, zmax = zmin + top.width;
        // While world x keeps the chain's order the walk starts at the curve found by bisection (one earlier, against
        // rounding in the world transform) and stops at the first curve starting right of the copy; a turned terrain walks it all.
        bool ordered = WorldXFollowsLocalX;
        int curves = CurveCount, first = 0;
        if (ordered)
        {
            int found = CurveAt(t.Position.X, true);
            first = found < 0 ? curves : Math.Max(0, found - 1); // outside the chain no chord holds the copy
        }
        for (int k = first; k < curves; k++)
        {
            int index = 3 * k;
            if (ordered && k > first && JunctionX(k, true) > t.Position.X) break;
            int n = GetCurveSegments(index);
            Vector3 prev = Transform.TransformPoint(GetPoint(index, 0f));
            for (int i = 0; i <= n; i++)
            {
                Vector3 cur = Transform.TransformPoint(GetPoint(index, SampleT(i, n)));
                float x = t.Position.X;
                if (prev.X <= x && x <= cur.X)
                {
                    Vector3 p = AlongChord(prev, cur, x);
                    Log.Debug(p.X.ToString(CultureInfo.InvariantCulture));
                    if (Vector3.DistanceSquared(p, t.Position) < 1e-10f) return;
                    t.Position = new Vector3(p.X, p.Y + clone.offset, Math.Clamp(z0, zmin, zmax));
                }
                prev = cur;
            }
        }
        Vector3 pos = t.Position;
        float firstX = Transform.TransformPoint(controlPoints[0]).X, lastX = Transform.TransformPoint(controlPoints[^1]).X;
        if (pos.X < firstX || pos.X > lastX)
        {
            // The end position is local; a terrain that does not sit at the origin must not drop the copy elsewhere.
            Vector3 local = Transform.InverseTransformPoint(pos);
            t.Position = Transform.TransformPoint(StartOrEndPosition(local.X, local.Z, clone.offset));
        }
    }

    /// <summary>Stores the greatest world z among the copies of each template in turn, so the last template with copies wins.</summary>
    protected void StoreFurthestCopyDepth<T>(List<T> prefabs) where T : Prefab
    {
        foreach (T p in prefabs)
        {
            bool any = false;
            float furthest = float.NegativeInfinity;
            foreach (Prefab.Clone c in p.clones)
            {
                if (c.cloneObjet == null || c.cloneObjet.IsDestroyed) continue;
                any = true;
                furthest = MathF.Max(furthest, c.cloneObjet.Transform.Position.Z);
            }
            if (any) furthestPrefabCloneXPosition = furthest;
        }
    }

    /// <summary>Destroys every copy of the template at once and empties its list.</summary>
    protected static void DestroyCopies(Prefab prefab)
    {
        foreach (Prefab.Clone c in prefab.clones) SceneObject.DestroyImmediate(c.cloneObjet);
        prefab.clones.Clear();
    }
}
