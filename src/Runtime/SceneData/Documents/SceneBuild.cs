namespace TwistEndings.Runtime.SceneData;

/// <summary>What one build of a document made: its root objects and every object by id.</summary>
public sealed class SceneBuild
{
    private readonly GameObject[] _objects;
    private Dictionary<GameObject, int>? _slots;

    internal SceneBuild(SceneDocument document, IReadOnlyList<GameObject> roots, GameObject[] objects)
    {
        Document = document;
        Roots = roots;
        _objects = objects;
    }

    public SceneDocument Document { get; }
    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>The single root (templates have exactly one).</summary>
    public GameObject Root => Roots.Count == 1 ? Roots[0] : throw new InvalidOperationException($"{Document.FileName} has {Roots.Count} root objects");

    /// <summary>Every built object, in file order (objects inside instances included).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The object with this id as the file names it ("lid", "chest1/lid"), or null.</summary>
    public GameObject? Find(string id) => Document.TryGetSlot(id, out var slot) ? _objects[slot] : null;

    public GameObject Get(string id) => Find(id) ?? throw new KeyNotFoundException($"No object with id '{id}' in {Document.FileName}");

    internal int SlotOf(GameObject obj)
    {
        if (_slots == null)
        {
            _slots = new Dictionary<GameObject, int>(_objects.Length);
            for (var i = 0; i < _objects.Length; i++) _slots[_objects[i]] = i;
        }
        return _slots.TryGetValue(obj, out var s) ? s : -1;
    }
}
