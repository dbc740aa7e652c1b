/*
 * Builds the lists, arrays and dictionaries of scene data from element plans that were compiled
 * beforehand. Create makes a new container and runs each element's plan against the frame, so
 * containers are not shared between builds. Fill instead empties a container that its owner
 * already holds and puts the elements in, which is how a get-only member gets its content. CanFill
 * tells whether that second path is open.
 */
using System.Collections;

namespace TwistEndings.Runtime.SceneData;

/// <summary>A list or array, made fresh for each build (or refilled, for a get-only list).</summary>
internal sealed class ListPlan : ValuePlan
{
    private readonly Type _listType;
    private readonly Type _elementType;
    private readonly Type _concrete;
    private readonly ValuePlan[] _items;

    public ListPlan(Type listType, Type elementType, ValuePlan[] items)
    {
        _listType = listType;
        _elementType = elementType;
        _concrete = typeof(List<>).MakeGenericType(elementType);
        _items = items;
    }

    public override object? Create(BuildFrame frame)
    {
        if (_listType.IsArray)
        {
            var arr = Array.CreateInstance(_elementType, _items.Length);
            for (var i = 0; i < _items.Length; i++) arr.SetValue(_items[i].Create(frame), i);
            return arr;
        }
        // The length is passed as starting capacity; the list is still empty, hence Add and not
        // index assignment.
        var list = (IList)Activator.CreateInstance(_concrete, _items.Length)!;
        foreach (var item in _items) list.Add(item.Create(frame));
        return list;
    }

    /// <summary>
    /// An array's length is fixed, so it cannot be cleared and refilled; CompileMember refuses a
    /// get-only array for this reason.
    /// </summary>
    public override bool CanFill => !_listType.IsArray;

    public override void Fill(object existing, BuildFrame frame)
    {
        var list = (IList)existing;
        list.Clear();
        foreach (var item in _items) list.Add(item.Create(frame));
    }
}

/// <summary>A dictionary, made fresh for each build (or refilled).</summary>
internal sealed class DictionaryPlan : ValuePlan
{
    private readonly Type _concrete;
    private readonly object[] _keys;
    private readonly ValuePlan[] _values;

    public DictionaryPlan(Type keyType, Type valueType, object[] keys, ValuePlan[] values)
    {
        _concrete = typeof(Dictionary<,>).MakeGenericType(keyType, valueType);
        _keys = keys;
        _values = values;
    }

    public override object? Create(BuildFrame frame)
    {
        var dict = (IDictionary)Activator.CreateInstance(_concrete)!;
        Fill(dict, frame);
        return dict;
    }

    public override bool CanFill => true;

    public override void Fill(object existing, BuildFrame frame)
    {
        var dict = (IDictionary)existing;
        dict.Clear();
        // The indexer, unlike Add, accepts a repeated key: integer keys "1" and "1.0" both parse
        // to 1, and the later value wins.
        for (var i = 0; i < _keys.Length; i++) dict[_keys[i]] = _values[i].Create(frame);
    }
}
