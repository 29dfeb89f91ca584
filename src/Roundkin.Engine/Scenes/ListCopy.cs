namespace Roundkin.Engine.Scenes;

/// <summary>
/// A copy of a list, to walk while the walk may change the list (a step that adds or removes
/// components or children). It is kept at the end of a scratch list its scene reuses, and taken
/// off again on disposal; a walk within the walk copies after it. So switching a tree on and off,
/// or destroying one, allocates nothing once the scratch list has grown to the deepest walk.
/// </summary>
internal readonly struct ListCopy<T> : IDisposable
{
    private readonly List<T> _scratch;
    private readonly int _start;

    public ListCopy(List<T> scratch, ListView<T> list)
    {
        _scratch = scratch;
        _start = scratch.Count;
        Count = list.Count;
        for (var i = 0; i < list.Count; i++) scratch.Add(list[i]);
    }

    public int Count { get; }

    public T this[int index] => _scratch[_start + index];

    public void Dispose() => _scratch.RemoveRange(_start, _scratch.Count - _start);
}
