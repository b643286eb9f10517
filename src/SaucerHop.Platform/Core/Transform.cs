using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent,
/// and the world values derived from them. Rotations are quaternions; 2D play turns about z.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public SceneObject sceneObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];

    /// <summary>Raised after any local value changes; physics uses it to move bodies that are teleported.</summary>
    internal Action<Transform>? Moved;
    /// <summary>Sprite renderers on this object filed in the draw grid's cells or in a tile chunk: a move takes them out.</summary>
    internal int filedSprites;

    // Setting a value equal to the one held moves nothing, so it tells nobody: a component that
    // sets its placement every frame costs its bodies and sprites nothing while it stands still.
    public Vector3 localPosition
    {
        get => localPos;
        set => SetLocalPosition(value);
    }

    public Quaternion localRotation
    {
        get => localRot;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            bool same = value == localScl;
            bool identical = Identical(value, localScl);
            localScl = value;
            if (!same) NotifyMoved();
            else if (!identical) Forget();
        }
    }

    // The world placement as last worked out, until this transform or a parent changes (a move
    // clears it down the tree before anyone hears of the move): the same values, bit for bit,
    // as working them out again, which bodies, particle emitters and the draw list do each frame.
    Vector3 worldPos, worldScl;
    Quaternion worldRot;
    bool hasWorldPos, hasWorldRot, hasWorldScl;
    /// <summary>The physics' angle of this transform (see <see cref="PhysicsMath.AngleOf"/>) and the world rotation it was found for.</summary>
    internal Quaternion angleFor;
    internal float angle;
    internal bool hasAngle;

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            if (parent == null) return localPos;
            if (!hasWorldPos) { worldPos = parent.TransformPoint(localPos); hasWorldPos = true; }
            return worldPos;
        }
        set => SetLocalPosition(parent == null ? value : parent.InverseTransformPoint(value));
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            if (parent == null) return localRot;
            if (!hasWorldRot) { worldRot = Quaternion.Normalize(parent.rotation * localRot); hasWorldRot = true; }
            return worldRot;
        }
        set
        {
            var v = Quaternion.Normalize(value);
            SetLocalRotation(parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * v));
        }
    }

    void SetLocalPosition(Vector3 value)
    {
        bool same = value == localPos;
        bool identical = Identical(value, localPos);
        localPos = value;
        if (!same) NotifyMoved();
        else if (!identical) Forget(); // equal, yet not the same bits (a zero's sign): nobody is told, the world values follow
    }

    void SetLocalRotation(Quaternion value)
    {
        bool same = value == localRot;
        bool identical = Identical(value, localRot);
        localRot = value;
        if (!same) NotifyMoved();
        else if (!identical) Forget();
    }

    internal static bool Identical(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    internal static bool Identical(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>World scale, ignoring rotation skew (enough for 2D content).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (parent == null) return localScl;
            if (!hasWorldScl) { worldScl = parent.lossyScale * localScl; hasWorldScl = true; }
            return worldScl;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each from 0 up to 360.</summary>
    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(localRot);
        set => localRotation = Rotations.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>Direction of the local x axis in the world.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    /// <summary>Direction of the local y axis in the world.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScl, localRot) + localPos;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPos, Quaternion.Inverse(localRot));
        return new Vector3(Div(p.X, localScl.X), Div(p.Y, localScl.Y), Div(p.Z, localScl.Z));
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Moves this transform under a new parent; by default the world placement stays.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{sceneObject.name}' under its own descendant");
        var wp = position; var wr = rotation; var ws = lossyScale;
        sceneObject.scene.structureVersion++;
        sceneObject.scene.pathVersion++;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        sceneObject.ActivityChanged();
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        NotifyMoved();
        PhysicsWorld.MarkCollidersBelow(this);
        sceneObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arrows/Left").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Walks the path's parts in place: animators look their targets up again on every play.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty) continue;
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                var c = t.children[i];
                if (part.SequenceEqual(c.sceneObject.name) && !c.sceneObject.IsDestroyed) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachFromParentForDestroy()
    {
        sceneObject.scene.structureVersion++;
        parent?.children.Remove(this);
        parent = null;
        Forget();
        sceneObject.ActivityChanged();
    }

    void NotifyMoved()
    {
        Forget();
        Tell();
    }

    /// <summary>Drops the world placement worked out for this transform and everything below it.</summary>
    void Forget()
    {
        hasWorldPos = hasWorldRot = hasWorldScl = false;
        for (int i = 0; i < children.Count; i++) children[i].Forget();
    }

    void Tell()
    {
        Moved?.Invoke(this);
        if (filedSprites > 0) RenderSystem.Moved(this);
        for (int i = 0; i < children.Count; i++) children[i].Tell();
    }
}
