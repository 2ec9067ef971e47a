/*
 * Turns parsed definitions into SceneObject trees. BuildScene and BuildTemplate both go through
 * Create, which makes an object, its components and its children, and calls CreateTemplateTree
 * when an entry is a template instance; that in turn calls Create for the template's own
 * definition. Member values are not set on the way: Create queues closures in a shared assignments
 * list, and the public methods run it in order once the whole tree stands.
 */
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Data;

/// <summary>
/// Builds object trees from definitions: first every object and component of the document, then every
/// member value (so references can point anywhere in the file), template defaults before the
/// instance's overrides. The result is not yet live; the caller puts it into the world.
/// </summary>
internal sealed class DocumentBuilder
{
    private readonly Runtime _runtime;

    public DocumentBuilder(Runtime runtime) => _runtime = runtime;

    public List<SceneObject> BuildScene(SceneDocument document)
    {
        var roots = new List<SceneObject>();
        // The lambda captures the still empty roots list. That works because paths are resolved
        // only when the assignments run, after the loop below has filled it.
        var context = new BuildContext(_runtime, document.File, path => ResolveInScene(roots, path));
        var assignments = new List<Action>();
        foreach (var def in document.Roots) roots.Add(Create(def, null, false, assignments, context));
        foreach (var assign in assignments) assign();
        return roots;
    }

    public SceneObject BuildTemplate(Template template, bool isPrototype)
    {
        var assignments = new List<Action>();
        var root = CreateTemplateTree(template, null, isPrototype, assignments);
        foreach (var assign in assignments) assign();
        return root;
    }

    private SceneObject CreateTemplateTree(Template template, SceneObject? parent, bool isPrototype, List<Action> assignments)
    {
        var def = template.Definition;
        SceneObject? instanceRoot = null;
        // References inside a template start with the template's own root name, so def.Name is
        // passed and not the instance's name, which Create may change. instanceRoot is read when
        // the lambda runs, by which time the next line has set it.
        var context = new BuildContext(_runtime, def.File, path => ResolveInTemplate(instanceRoot!, def.Name, path));
        instanceRoot = Create(def, parent, isPrototype, assignments, context);
        return instanceRoot;
    }

    private SceneObject Create(ObjectDef def, SceneObject? parent, bool isPrototype, List<Action> assignments, BuildContext context)
    {
        SceneObject obj;
        if (def.Template is not null)
        {
            // This call queues the template's assignments before any of this entry's own, so the
            // later ones win.
            obj = CreateTemplateTree(def.Template, parent, isPrototype, assignments);
            obj.Name = def.Name;
        }
        else
        {
            obj = new SceneObject(_runtime, def.Name, isPrototype);
            parent?.AttachChild(obj);
        }

        if (def.Tag is not null) obj.Tag = def.Tag;
        if (def.Layer is { } layer) obj.Layer = layer;
        if (def.Active is { } active) obj.SetActive(active);
        if (def.Position is { } position) obj.LocalPosition = position;
        if (def.Rotation is { } rotation) obj.LocalEulerAngles = rotation;
        if (def.Scale is { } scale) obj.LocalScale = scale;

        foreach (var componentDef in def.Components)
        {
            var component = (Component)Activator.CreateInstance(componentDef.Type)!;
            obj.AddComponent(component);
            var members = componentDef.Members;
            var path = obj;
            assignments.Add(() => Assign(component, members, context, path));
        }
        foreach (var child in def.Children) Create(child, obj, isPrototype, assignments, context);

        // Targets are looked up at once, after the children exist, so a wrong path fails before
        // any member is set. The values use this entry's context, so references in an override
        // resolve in the file that holds the instance, not in the template.
        foreach (var o in def.Overrides)
        {
            var target = obj.Find(o.Path) ?? throw new DataException(def.File, o.Line, obj.Name, $"template {def.Template!.Name} has no object {o.Path}");
            var component = target.GetComponent(o.ComponentType)
                ?? throw new DataException(def.File, o.Line, obj.Name, $"{(o.Path.Length == 0 ? obj.Name : o.Path)} has no {o.ComponentType.Name}");
            var members = o.Members;
            assignments.Add(() => Assign(component, members, context, target));
        }
        return obj;
    }

    private static void Assign(Component component, List<MemberValue> members, BuildContext context, SceneObject owner)
    {
        // Components of one document share the context, so the path must be set anew before their
        // values are built.
        context.CurrentPath = owner.Path + ":" + component.GetType().Name;
        foreach (var m in members) m.Member.Set(component, m.Value.Build(context));
    }

    private static SceneObject? ResolveInScene(List<SceneObject> roots, string path)
    {
        // "House/Door/Handle" splits into the root "House" and the rest "Door/Handle". If two
        // roots share a name, the first one decides, even when its Find fails.
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var root in roots)
            if (root.Name == first) return root.Find(rest);
        return null;
    }

    private static SceneObject? ResolveInTemplate(SceneObject instanceRoot, string rootName, string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        if (first != rootName) return null;
        return instanceRoot.Find(slash < 0 ? "" : path[(slash + 1)..]);
    }
}
