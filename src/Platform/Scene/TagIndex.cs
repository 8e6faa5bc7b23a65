/*
 * Keeps one list per tag, sorted by ascending id, which Add, Remove and Move maintain. First and
 * All filter by object and scene state at lookup time, so a change of activity needs no update
 * here, but a change of tag must come through Move.
 */
namespace QuietHalls.Platform;

/// <summary>Objects by tag, each list in creation order, so tag lookups do not walk the scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject o, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        // Keep creation order: most objects arrive in it, so the common case appends.
        var i = list.Count;
        while (i > 0 && list[i - 1].id > o.id) i--;
        // With ids 3, 7, 9 listed, id 5 steps back from 3 to index 1.
        list.Insert(i, o);
    }

    public void Remove(SceneObject o, string tag)
    {
        // An unknown tag is ignored; an emptied list stays for later adds.
        if (_byTag.TryGetValue(tag, out var list)) list.Remove(o);
    }

    public void Move(SceneObject o, string from, string to)
    {
        Remove(o, from);
        Add(o, to);
    }

    public SceneObject? First(string tag, bool includeInactive)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
        {
            if (o.isDestroyed || o.scene.isTemplateStore) continue;
            if (!includeInactive && !o.activeInHierarchy) continue;
            // Asking for inactive objects still leaves out scenes not yet activated, except the
            // survivor store.
            if (includeInactive && !o.scene.isActivated && !o.scene.isSurvivorStore) continue;
            return o;
        }
        return null;
    }

    public List<SceneObject> All(string tag, bool includeInactive)
    {
        // A fresh list lets callers retag objects while walking it.
        var result = new List<SceneObject>();
        if (!_byTag.TryGetValue(tag, out var list)) return result;
        foreach (var o in list)
        {
            if (o.isDestroyed || o.scene.isTemplateStore) continue;
            if (!includeInactive && !o.activeInHierarchy) continue;
            if (includeInactive && !o.scene.isActivated && !o.scene.isSurvivorStore) continue;
            result.Add(o);
        }
        return result;
    }

    public void Clear() => _byTag.Clear();
}
