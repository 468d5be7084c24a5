namespace EmberHollow.Engine;

/// <summary>A node of the screen tree: a name, an active flag, a rectangle, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public string Name { get; set; }
    /// <summary>The world this object was made in; it never moves to another.</summary>
    public EngineWorld World { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public RectTransform Rect { get; }
    /// <summary>Opacity multiplied into everything drawn under this object.</summary>
    public float Alpha { get; set; } = 1f;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    internal bool KeptAcrossLoads { get; private set; }
    /// <summary>True while the object belongs to a loaded scene (or is kept across loads).</summary>
    internal bool IsLive => Root.isRoot && Root.liveRoot;

    private bool isRoot;
    internal bool liveRoot;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        World = parent?.World ?? EngineWorld.Current;
        Rect = new RectTransform(this);
        if (parent != null) parent.AttachChild(this);
        else isRoot = true;
    }

    public SceneObject Root
    {
        get { var o = this; while (o.Parent != null) o = o.Parent; return o; }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>True once this object or one above it has been asked to be destroyed (it goes at the end of the frame).</summary>
    public bool IsDestroyQueuedInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (o.DestroyQueued || o.IsDestroyed) return true;
            return false;
        }
    }

    /// <summary>True when this object is <paramref name="ancestor"/> or somewhere below it.</summary>
    public bool IsUnder(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive || !IsLive) return;
        if (isActive) World.CreateAndEnable(this);
        else World.Deactivate(this);
    }

    private void AttachChild(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    /// <summary>Moves this object under another parent, keeping its components.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == Parent) return;
        if (newParent != null && newParent.World != World)
            throw new InvalidOperationException($"'{Name}' cannot be moved under '{newParent.Name}' of another world.");
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be moved under its own child '{newParent!.Name}'.");
        bool wasLive = IsLive && ActiveInHierarchy;
        // A live root that becomes a child is no longer a scene root: a scene change must not destroy it
        // on its own, and the renderer must not draw it twice.
        if (Parent == null && liveRoot) World.RemoveRoot(this);
        Parent?.children.Remove(this);
        Parent = null;
        isRoot = newParent == null;
        if (newParent != null) newParent.AttachChild(this);
        bool nowLive = IsLive && ActiveInHierarchy;
        if (nowLive && !wasLive) World.CreateAndEnable(this);
        else if (wasLive && !nowLive) World.Deactivate(this);
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Whether this object is drawn after <paramref name="other"/>, and so over it where they meet: a child over
    /// its parent, a later sibling (or what is under it) over an earlier one, a later root over an earlier one.
    /// </summary>
    public bool DrawsOver(SceneObject other)
    {
        if (other == this) return false;
        int depth = Depth, otherDepth = other.Depth;
        var a = this;
        var b = other;
        while (depth > otherDepth) { a = a.Parent!; depth--; }
        while (otherDepth > depth) { b = b.Parent!; otherDepth--; }
        if (a == b) return a == other; // one holds the other: the one inside is drawn after
        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        if (a.Parent is { } parent) return parent.children.IndexOf(a) > parent.children.IndexOf(b);
        return World.RootIndex(a) > World.RootIndex(b);
    }

    private int Depth
    {
        get
        {
            int d = 0;
            for (var o = Parent; o != null; o = o.Parent) d++;
            return d;
        }
    }

    /// <summary>Draw order among siblings: later siblings draw on top and receive the pointer first.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("Component already belongs to an object.");
        component.SceneObject = this;
        components.Add(component);
        if (IsLive && ActiveInHierarchy && !World.IsBuilding) World.CreateAndEnable(this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var ch in children)
            if (ch.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var ch in children)
        {
            if (ch.Name == name) return ch;
            if (ch.FindChild(name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Removes the object and everything under it at the end of the frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    /// <summary>
    /// Keeps this object (and what is under it) across scene loads. Only a root can outlive its scene, so a
    /// child leaves its scene and becomes a root of its own, placed on the whole canvas, its components untouched.
    /// </summary>
    public void KeepAcrossLoads()
    {
        KeptAcrossLoads = true;
        if (Parent == null) return;
        var formerRoot = Root;
        Parent.children.Remove(this);
        Parent = null;
        isRoot = true;
        World.AdoptKeptRoot(this, formerRoot);
    }

    /// <summary>Marks this object and everything under it destroyed and takes it off its parent at once.</summary>
    internal void FinishDestroy()
    {
        var parent = Parent;
        MarkDestroyed();
        parent?.children.Remove(this);
    }

    /// <summary>
    /// Marks this object and everything under it destroyed and lets go of its parent, which still lists it until
    /// <see cref="DropDestroyedChildren"/>: a parent losing many children drops them all in one pass.
    /// </summary>
    internal void MarkDestroyed()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDestroyed();
        IsDestroyed = true;
        children.Clear();
        Parent = null;
    }

    // Set while this object's list still holds children marked destroyed.
    internal bool DropPending;

    internal void DropDestroyedChildren()
    {
        DropPending = false;
        children.RemoveAll(static c => c.IsDestroyed);
    }

    public override string ToString() => Name;
}
