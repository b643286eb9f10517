using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>A template described by a file under templates/; its tree is read and checked once.</summary>
internal sealed class ContentTemplate : Template
{
    readonly ContentLibrary library;
    readonly string path;
    readonly Lazy<FileDecl<ObjectDecl>> declFile;
    readonly Lazy<Plan> planned;

    public ContentTemplate(ContentLibrary library, string name, string path) : base(name)
    {
        this.library = library;
        this.path = path;
        label = library.Label(path);
        declFile = new Lazy<FileDecl<ObjectDecl>>(Read);
        planned = new Lazy<Plan>(() => Planner.ForTemplate(library, this));
    }

    /// <summary>The file as named in errors ("templates/fx/Hop.yaml").</summary>
    public string label { get; }
    public FileDecl<ObjectDecl> decl => declFile.Value;
    /// <summary>The template on its own: references outside its tree are left to the scene it is copied into.</summary>
    public Plan plan => planned.Value;

    /// <summary>One object of reusable components only (one-shot sounds and bursts).</summary>
    internal override bool reusable => reusableCopies ??= plan.errors.Count == 0 && plan.order.Count == 1
        && plan.order[0].components.TrueForAll(c => Reuse.Allowed(c.type));
    bool? reusableCopies;

    internal override bool keptAhead => reusable
        && !plan.order[0].components.Exists(c => c.assignments.Exists(a => a.value is SceneRef));

    internal override IEnumerable<Template> named => plan.templates;

    internal override int copiesAhead => Math.Max(Scene.KeptCopiesAhead, Reuse.AliveAtOnce(plan.order[0].components.Select(c => c.type)));

    /// <summary>Kept on the template itself: a copy made at a crash reads one field, not the plan's data gone cold since the last.</summary>
    public override Quaternion rotation => (ownRotation ??= new(plan.order.Count > 0 ? plan.order[0].rotation : Quaternion.Identity)).Value;
    /// <summary>Boxed, so that hosts sharing the library (tests) see it whole or not at all.</summary>
    System.Runtime.CompilerServices.StrongBox<Quaternion>? ownRotation;

    FileDecl<ObjectDecl> Read()
    {
        var ctx = new ReadContext(library, label);
        var text = ContentFile.Read(path, ContentFile.AssetLimit, out var problem);
        if (text == null) { ctx.Error(1, $"the file {problem}"); return new FileDecl<ObjectDecl>(null, ctx.errors); }
        var root = DeclReader.ReadTemplate(text, ctx);
        return new FileDecl<ObjectDecl>(root, ContentFile.InsideFile(ctx.errors, label, text));
    }

    protected internal override SceneObject Build(Scene scene, Transform? parent)
    {
        var p = plan;
        if (p.errors.Count > 0) throw new ContentException(p.errors);
        return PlanBuilder.Build(p, scene, parent)!;
    }
}
