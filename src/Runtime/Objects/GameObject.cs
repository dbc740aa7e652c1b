/*
 * Keeps the scene tree and each object's component list, and hands changes to the GameWorld, which
 * runs the lifecycle callbacks. Adding a component, switching the active flag or changing the
 * parent first updates the local state and then calls the world's refresh, which reads that state
 * and may call Awake, OnEnable or OnDisable before the caller gets control back. Destruction has
 * two stages: the object or component is marked at once, so that lookups pass over it, and its
 * last callbacks run when the world processes its pending destroys. Messages are sent by method
 * name through a reflection cache shared by the whole process.
 */
using System.Numerics;
using System.Reflection;

namespace TwistEndings.Runtime;

/// <summary>
/// A scene object: a name, an own active flag, a parent, ordered children, components and a rect transform.
/// Objects are created in a <see cref="GameWorld"/>; without a parent they become roots of the world's
/// active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf;

    /// <summary>
    /// Written by the world, which combines ActiveSelf with the parent's cached value, or for a
    /// root with whether its scene's activation is held. It can stay true between Destroy and the
    /// end-of-frame processing, so ActiveInHierarchy also checks IsDestroyed.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal bool EverActivated;
    internal bool IsCanvasRoot;

    public GameObject(string name, GameObject? parent = null, bool active = true)
        : this(GameWorld.Current ?? throw new InvalidOperationException("No game world is running"), name, parent, active)
    {
    }

    public GameObject(GameWorld world, string name, GameObject? parent = null, bool active = true, Scene? scene = null)
    {
        World = world;
        Name = name;
        Transform = new RectTransform(this);
        _activeSelf = active;
        // The scene argument counts only for a root, since a child takes its parent's scene.
        // Parent and Scene must both be set before OnObjectCreated, which works out the cached
        // activity from them.
        if (parent != null)
        {
            Scene = parent.Scene;
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            Scene = scene ?? world.ActiveScene;
            Scene.AddRoot(this);
        }
        RectTransform.Touch();
        world.OnObjectCreated(this);
    }

    public GameWorld World { get; }
    public string Name { get; set; }
    public RectTransform Transform { get; }
    public GameObject? Parent { get; private set; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }

    /// <summary>A free-form tag that scene data may set.</summary>
    public string Tag { get; set; } = "";

    /// <summary>A stable id from scene data (the author's id), when the object came from a file.</summary>
    public string? DataId { get; set; }

    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    public GameObject GetChild(int index) => _children[index];

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        // Setting the same value again delivers no callbacks. A child switched on under an
        // inactive parent only records the flag, and wakes when the parent becomes active.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.RefreshHierarchy(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}")));

    /// <summary>
    /// Adds a constructed component. Its [Inject] members are filled just before it wakes, from the given
    /// container or else from its scene's container.
    /// </summary>
    public Component AddComponent(Component component, Injection.DiContainer? injectFrom = null)
    {
        // RemoveComponentInternal leaves GameObject set, so a component that has been removed is
        // refused here too.
        if (component.GameObject != null) throw new InvalidOperationException("Component already belongs to an object");
        component.GameObject = this;
        _components.Add(component);
        // Must come before RefreshComponent, which injects from the scene's container if nothing
        // has been injected yet and may then call Awake at once. On an inactive object the given
        // container is still used now, while Awake waits for activation.
        if (injectFrom != null) World.InjectInto(component, injectFrom);
        World.RefreshComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>Adds a component to an object that has never been active, without any callback.</summary>
    internal void AttachWithoutLifecycle(Component c) => _components.Add(c);

    public T? GetComponent<T>() where T : class
    {
        // A destroyed component stays in the list until the world processes destroys, hence the
        // check on Destroyed.
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>All components of type <typeparamref name="T"/> (class or interface), in component order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, because its descendants cannot
        // be active in the hierarchy either.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Depth-first, this object first, components in order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(list);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and takes no account of whether the objects are active.
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- hierarchy ----

    /// <summary>Finds a descendant by a "/"-separated path of child names ("Panel/Button").</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "Panel//Button" equals "Panel/Button" and an empty path
        // returns this object. Each step takes the first child with the name and never goes back:
        // if two children are called "Panel" and only the second holds "Button", the result is
        // null.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var child in current._children)
                if (!child.IsDestroyed && child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant with this name, depth-first, inactive ones included.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            // A child's whole branch is searched before its next sibling, so a deep match under
            // the first child wins over a second child that has the name itself.
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(GameObject ancestor)
    {
        // An object counts as its own child here, and SetParent relies on that to refuse parenting
        // an object to itself.
        for (var o = this; o != null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    public void SetParent(GameObject? newParent, bool worldPositionStays = false)
    {
        if (ReferenceEquals(newParent, Parent) || IsDestroyed) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        // Read while the old parent is still in place, to be restored after the move if asked for.
        var worldPos = Transform.Position;
        // The root case uses the old Scene, so the removal has to precede SetSceneRecursive.
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            // A detached object becomes a root of the world's active scene, which may differ from
            // the scene it was in.
            World.ActiveScene.AddRoot(this);
            SetSceneRecursive(World.ActiveScene);
        }
        RectTransform.Touch();
        if (worldPositionStays) Transform.Position = worldPos;
        // Comes last because activity is recomputed from the new parent and scene; moving an
        // active object under an inactive parent calls OnDisable on its live components here.
        World.RefreshHierarchy(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachForDestroy()
    {
        // Parent stays set, so Path still gives the full path in OnDestroy and in log lines. The
        // children stay attached, and the world finishes them along with this object.
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
    }

    public int GetSiblingIndex() => Parent != null ? Parent._children.IndexOf(this) : Scene.IndexOfRoot(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent._children : Scene.RootList;
        list.Remove(this);
        // The index counts the siblings left after the removal: in A, B, C, D, moving A to 2 gives
        // B, C, A, D. Values out of range are clamped, so -1 means first and 99 means last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        RectTransform.Touch();
    }

    // ---- messages ----

    /// <summary>
    /// Calls the method <paramref name="method"/> on every component of this object that has one with no
    /// parameter or with one parameter that accepts <paramref name="arg"/>. Returns whether any was found.
    /// </summary>
    public bool SendMessage(string method, object? arg = null)
    {
        var found = false;
        // Iterates over a copy, because a called method may add components to this object. One
        // destroyed by an earlier call in the loop is skipped by the check below.
        foreach (var c in _components.ToArray())
        {
            if (c.Destroyed) continue;
            var m = MessageMethods.Find(c.GetType(), method, arg);
            if (m == null) continue;
            found = true;
            // Guard logs an exception and carries on, so the remaining components still get the
            // message and the result is true even when a method threw.
            World.Guard(c, method, () => m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg }));
        }
        return found;
    }

    public override string ToString() => $"GameObject '{Path}'";

    public static void Destroy(GameObject? obj)
    {
        if (obj.IsAlive()) obj!.World.Destroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component.IsAlive()) component!.World.Destroy(component);
    }
}

internal static class MessageMethods
{
    /// <summary>
    /// Static and so shared by worlds running side by side, which is why access is locked. A name
    /// with no matching method is cached as an empty array. The arrays are not changed once stored,
    /// so Find can walk them outside the lock.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo? Find(Type type, string name, object? arg)
    {
        MethodInfo[] candidates;
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out candidates!))
            {
                // Reflection does not return private methods declared in a base class, so a
                // handler there must be at least protected to be found through a derived type.
                // Methods with one parameter sort first, leaving the parameterless one as the
                // fallback.
                candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    .OrderByDescending(m => m.GetParameters().Length)
                    .ToArray();
                Cache[(type, name)] = candidates;
            }
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            var pt = ps[0].ParameterType;
            // A null argument fits reference types and nullable value types: string and int?
            // accept it, int does not. With the argument 5, a string overload is passed over and
            // the parameterless method, if there is one, is returned.
            if (arg == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(arg)) return m;
        }
        return null;
    }
}
