using Morphstrike.Platform.Content.Fields;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Copies object subtrees with their components and authored field values. References that point
/// inside the copied subtrees are remapped to the copies; references outside (templates, assets,
/// other scene objects) are kept. Instantiation and scene loading both go through here; each field
/// is copied by the codec of its value kind, the same one that reads and writes it in scene data,
/// through the component type's compiled <see cref="CopyPlan"/>. The working lists and the map are
/// kept between copies on the thread, so a spawn allocates only the copies themselves.
/// </summary>
public static class ObjectCloner
{
    [ThreadStatic]
    private static Work? _idle;

    /// <summary>
    /// Copies the subtrees of <paramref name="roots"/>; the copies are not live. The copy plans of
    /// the component types that have none yet (a scene's first opening) are compiled first, side by side on
    /// workers; the copy itself then runs on this thread as always.
    /// </summary>
    public static List<SceneObject> Clone(IReadOnlyList<SceneObject> roots)
    {
        CompilePlans(roots);
        var copies = new List<SceneObject>(roots.Count);
        var work = Take();
        try
        {
            foreach (var root in roots)
            {
                copies.Add(work.CopyStructure(root));
            }

            work.CopyFields();
            work.PrepareTemplates();
        }
        finally
        {
            Give(work);
        }

        return copies;
    }

    public static SceneObject Clone(SceneObject root) => Clone(root, out _);

    /// <summary>
    /// <see cref="Clone(SceneObject)"/>, and the worker's task that makes the plans of the templates
    /// the copy met (see <see cref="Work.PrepareTemplates"/>), or null when it started none.
    /// </summary>
    internal static SceneObject Clone(SceneObject root, out Task? preparing)
    {
        var work = Take();
        try
        {
            var copy = work.CopyStructure(root);
            work.CopyFields();
            work.Met(root);
            preparing = work.PrepareTemplates();
            return copy;
        }
        finally
        {
            Give(work);
        }
    }

    /// <summary>The component types met in the subtrees of <paramref name="roots"/> whose copy plans are not compiled yet.</summary>
    internal static HashSet<Type> TypesWithoutPlans(IReadOnlyList<SceneObject> roots)
    {
        var types = new HashSet<Type>();
        var pending = new Stack<SceneObject>(roots);
        while (pending.TryPop(out var next))
        {
            foreach (var component in next.ComponentList)
            {
                var type = component.GetType();
                if (!CopyPlan.IsCompiled(type))
                {
                    types.Add(type);
                }
            }

            foreach (var child in next.ChildrenList)
            {
                pending.Push(child);
            }
        }

        return types;
    }

    private static void CompilePlans(IReadOnlyList<SceneObject> roots)
    {
        var types = TypesWithoutPlans(roots);
        if (types.Count > 1)
        {
            Parallel.ForEach(types, static type => CopyPlan.OfComponent(type));
        }
    }

    /// <summary>
    /// Whether a removed copy can later be made into a fresh copy of <paramref name="template"/>:
    /// its subtree still has the template's shape (the same children in the same places, the same
    /// component types in the same order) and every component type can be reset exactly.
    /// </summary>
    public static bool CanReuse(SceneObject template, SceneObject copy)
    {
        if (template.ChildCount != copy.ChildCount || template.ComponentList.Count != copy.ComponentList.Count)
        {
            return false;
        }

        var components = template.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            if (copy.ComponentList[i].GetType() != type || !ResetPlan.Of(type).CanReset)
            {
                return false;
            }
        }

        for (var i = 0; i < template.ChildCount; i++)
        {
            if (copy.ChildrenList[i].Parent != copy || !CanReuse(template.ChildrenList[i], copy.ChildrenList[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Makes a removed copy (one that <see cref="CanReuse"/> accepts) into what <see cref="Clone(SceneObject)"/>
    /// of <paramref name="template"/> would give, reusing its objects, components and buffers: names,
    /// tags, layers, flags and local poses from the template, every field through the component
    /// type's reset plan, references into the template remapped into the copy. The copy starts a new
    /// incarnation and is not live.
    /// </summary>
    public static void Reuse(SceneObject template, SceneObject copy)
    {
        var work = Take();
        try
        {
            work.Pair(template, copy);
            work.ResetFields();
            work.PrepareTemplates();
        }
        finally
        {
            Give(work);
        }

        copy.SetParentRaw(null);
    }

    /// <summary>Why a component type's copies are never reused, or null when they are.</summary>
    public static string? WhyNotReusable(Type componentType) => ResetPlan.Of(componentType).Refusal;

    /// <summary>The thread's idle work space, or a new one when a copy is already under way on it.</summary>
    private static Work Take()
    {
        var work = _idle ?? new Work();
        _idle = null;
        return work;
    }

    private static void Give(Work work)
    {
        work.Clear();
        _idle = work;
    }

    private sealed class Work
    {
        private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Component Source, Component Copy)> _pairs = new();
        private readonly Stack<(SceneObject Source, SceneObject? Parent)> _pending = new();
        private readonly Func<object?, object?> _remap;

        private readonly List<SceneObject> _templates = new();
        private readonly Stack<SceneObject> _walk = new();

        public Work() => _remap = value => value is null ? null : _map.TryGetValue(value, out var mapped) ? mapped : Outside(value);

        /// <summary>A reference out of the copied subtrees stays as it is; one to a template is noted for <see cref="PrepareTemplates"/>.</summary>
        private object Outside(object value)
        {
            if ((value as SceneObject ?? (value as Component)?.SceneObject) is { IsLive: false, PlansPrepared: false } template)
            {
                _templates.Add(template);
            }

            return value;
        }

        /// <summary>Notes a template that is being copied, for <see cref="PrepareTemplates"/>.</summary>
        public void Met(SceneObject template)
        {
            if (!template.PlansPrepared)
            {
                _templates.Add(template);
            }
        }

        /// <summary>
        /// Starts making, on a worker, the plans of the component types in the templates this copy
        /// met (the one it copied and the ones its fields point to, which the game spawns later) that
        /// nobody has asked for yet: their copy plans, so that their first copy does not compile them in
        /// its frame, and their reset plans, so that the first removal of a copy (when the runtime asks
        /// whether it can serve again) does not either. Each template's subtree is read once, here on the
        /// caller's thread; the worker only compiles. A reset plan asked for while the worker makes it
        /// is waited for; any plan asked for before the worker got to it is made there and then, as
        /// without this. Returns the worker's task, or null when there was nothing to make.
        /// </summary>
        public Task? PrepareTemplates()
        {
            if (_templates.Count == 0)
            {
                return null;
            }

            List<Type>? copyPlans = null;
            List<Lazy<ResetPlan>>? resetPlans = null;
            foreach (var template in _templates)
            {
                if (template.PlansPrepared)
                {
                    continue;
                }

                template.PlansPrepared = true;
                _walk.Push(template);
                while (_walk.TryPop(out var node))
                {
                    var components = node.ComponentList;
                    for (var i = 0; i < components.Count; i++)
                    {
                        var type = components[i].GetType();
                        if (!CopyPlan.IsCompiled(type) && !(copyPlans?.Contains(type) ?? false))
                        {
                            (copyPlans ??= new List<Type>()).Add(type);
                        }

                        if (ResetPlan.Claim(type) is { } plan)
                        {
                            (resetPlans ??= new List<Lazy<ResetPlan>>()).Add(plan);
                        }
                    }

                    var children = node.ChildrenList;
                    for (var i = 0; i < children.Count; i++)
                    {
                        _walk.Push(children[i]);
                    }
                }
            }

            _templates.Clear();
            return copyPlans is null && resetPlans is null ? null : MakeOnWorker(copyPlans ?? [], resetPlans ?? []);
        }

        // Its own method: the lambda's captures would otherwise be allocated on every call of the one above.
        private static Task MakeOnWorker(List<Type> copyPlans, List<Lazy<ResetPlan>> resetPlans) => Task.Run(() =>
        {
            foreach (var type in copyPlans)
            {
                CopyPlan.OfComponent(type);
            }

            foreach (var plan in resetPlans)
            {
                _ = plan.Value;
            }
        });

        public void CopyFields()
        {
            foreach (var (source, copy) in _pairs)
            {
                CopyPlan.OfComponent(source.GetType()).CopyInto(source, copy, _remap);
                copy.EnabledRaw = source.EnabledRaw;
            }
        }

        public void ResetFields()
        {
            foreach (var (source, copy) in _pairs)
            {
                copy.ResetLifecycle(source.EnabledRaw);
                ResetPlan.Of(source.GetType()).Reset(source, copy, _remap);
            }
        }

        /// <summary>Maps a template subtree onto a reused copy of the same shape and resets each object's own state.</summary>
        public void Pair(SceneObject source, SceneObject copy)
        {
            _map[source] = copy;
            copy.Name = source.Name;
            copy.Tag = source.Tag;
            copy.Layer = source.Layer;
            copy.SetActiveSelfRaw(source.ActiveSelf);
            copy.Transform.CopyLocal(source.Transform);
            copy.IsRemoved = false;
            copy.ActiveInHierarchy = false;
            copy.RemovalDue = null;
            copy.Runtime = null;
            copy.Origin = null;
            copy.SpawnedFrom = null;
            copy.Incarnation++;
            var components = source.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                _map[components[i]] = copy.ComponentList[i];
                _pairs.Add((components[i], copy.ComponentList[i]));
            }

            for (var i = 0; i < source.ChildCount; i++)
            {
                Pair(source.ChildrenList[i], copy.ChildrenList[i]);
            }
        }

        public void Clear()
        {
            _map.Clear();
            _pairs.Clear();
            _pending.Clear();
            _templates.Clear();
            _walk.Clear();
        }

        /// <summary>
        /// Copies the objects and new components of a subtree, parents before children. A loop rather
        /// than recursion: scene data can nest objects deeper than the call stack reaches.
        /// </summary>
        public SceneObject CopyStructure(SceneObject root)
        {
            _pending.Push((root, null));
            SceneObject? rootCopy = null;
            while (_pending.TryPop(out var next))
            {
                var (source, parent) = next;
                var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
                copy.SetActiveSelfRaw(source.ActiveSelf);
                copy.Transform.CopyLocal(source.Transform);
                copy.SetParentRaw(parent);
                _map[source] = copy;
                rootCopy ??= copy;
                foreach (var component in source.Components)
                {
                    var c = (Component)CopyPlan.OfComponent(component.GetType()).Create();
                    c.SceneObject = copy;
                    copy.ComponentList.Add(c);
                    _map[component] = c;
                    _pairs.Add((component, c));
                }

                var children = source.Children;
                for (var i = children.Count - 1; i >= 0; i--)
                {
                    _pending.Push((children[i], copy));
                }
            }

            return rootCopy!;
        }
    }
}
