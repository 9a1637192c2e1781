/*
 * Builds named templates and copies object trees, from templates or from scene objects. Copying
 * takes two passes: CloneTree creates all objects and components and records each original with
 * its twin, then CopyInto fills the twins, with references into the tree remapped. Both kinds of
 * work raise _buildDepth, which holds back activation handlers until the objects are complete. The
 * flags are restored in finally blocks, so a failed build or copy does not leave the engine in
 * building mode.
 */
namespace DispatchDesk.Platform.Core;

// Templates and copies in Engine: named templates built once, and instantiation, which copies an object's tree with its
// components' authored fields.
public sealed partial class Engine
{
    internal void RegisterTemplate(string name, Func<SceneObject> build)
    {
        if (_templates.ContainsKey(name)) throw new InvalidOperationException($"A template named '{name}' is already registered");
        // Saved rather than assumed false, because a template's build may register another
        // template.
        bool wasBuilding = _buildingTemplate;
        _buildingTemplate = true;
        _buildDepth++;
        try
        {
            var root = build();
            // Objects created during the build were flagged by RegisterObject; one that already
            // existed in a scene was not and is refused.
            if (!root.IsTemplate) throw new InvalidOperationException($"Template '{name}' must return an object it created");
            if (root.Transform.Parent is not null) root.Transform.SetParent(null, worldPositionStays: false);
            // Reached only after the checks, so a build that throws leaves the name free.
            _templates.Add(name, root);
        }
        finally
        {
            _buildDepth--;
            _buildingTemplate = wasBuilding;
        }
    }

    internal SceneObject GetTemplate(string name) =>
        _templates.TryGetValue(name, out var template)
            ? template
            : throw new KeyNotFoundException($"No template named '{name}' is registered");

    /// <summary>
    /// Copies the component's whole object and children, then uses the map to find the twin of the
    /// component passed in.
    /// </summary>
    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Component
    {
        // Keys go by reference, because EngineObject's own equality treats destroyed objects as
        // equal to each other and to null.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = Instantiate(original.SceneObject, parent, worldPositionStays, map);
        return (T)map[original];
    }

    internal SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) =>
        Instantiate(original, parent, worldPositionStays, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ObjectDisposedException(original.Name, "Cannot copy a destroyed object");
        bool wasTemplateBuild = _buildingTemplate;
        // A copy made during a template's build is registered as an ordinary object, not as a
        // template.
        _buildingTemplate = false;
        _buildDepth++;
        SceneObject copy;
        try
        {
            var pairs = new List<(Component From, Component To)>();
            copy = CloneTree(original, map, pairs);
            // A reference to something inside the copied tree becomes its twin; a reference to
            // anything outside stays as it is. This needs the full map, since a root component may
            // refer to one deep in a child.
            object? Remap(object? value) => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;
            foreach (var (from, to) in pairs) from.CopyInto(to, Remap);
            // A copy without a parent has equal local and world poses, so the original's world
            // position and rotation are written as local ones. Scale is not adjusted here.
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
            else if (original.Transform.Parent is not null && worldPositionStays)
            {
                copy.Transform.LocalPosition = original.Transform.Position;
                copy.Transform.LocalRotation = original.Transform.Rotation;
            }
            // The build depth is still raised, so this only stores the active state that
            // AwakenTree reads below.
            RefreshActivation(copy);
        }
        finally
        {
            _buildDepth--;
            _buildingTemplate = wasTemplateBuild;
        }
        // Inside an outer build the handlers wait; BuildScene awakens its root objects when
        // authoring ends.
        if (!IsBuilding) AwakenTree(copy);
        return copy;
    }

    private static SceneObject CloneTree(SceneObject original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Creates the same concrete type, which needs a parameterless constructor, though not a
        // public one.
        var transform = (Transform)Activator.CreateInstance(original.Transform.GetType(), nonPublic: true)!;
        original.Transform.CopyTransformInto(transform);
        var copy = new SceneObject(original.Name, transform);
        copy.SetActiveSilently(original.ActiveSelf);
        map[original] = copy;
        map[original.Transform] = transform;
        foreach (var c in original.ComponentList)
        {
            // The transform was already created and mapped above.
            if (c is Transform || c.IsDestroyed) continue;
            var twin = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            twin.EnabledFlag = c.EnabledFlag;
            copy.Attach(twin);
            map[c] = twin;
            pairs.Add((c, twin));
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CloneTree(child.Owner, map, pairs);
            // Keeps the child's local values, which under the copied parent give the same
            // arrangement.
            childCopy.Transform.SetParent(transform, worldPositionStays: false);
        }
        return copy;
    }
}
