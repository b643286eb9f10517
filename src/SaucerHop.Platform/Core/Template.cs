using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// An object tree that can be copied into a scene. Content files describe most templates;
/// tests can build one in code with <see cref="CodeTemplate"/>.
/// </summary>
public abstract class Template
{
    protected Template(string name) { this.name = name; }

    /// <summary>Content name ("sounds/Hop", "Misil").</summary>
    public string name { get; }
    /// <summary>The template's own rotation, used when a copy is made at a position only.</summary>
    public virtual Quaternion rotation => Quaternion.Identity;

    /// <summary>Its copies may be kept when destroyed and reused (see <see cref="ReusableAttribute"/>).</summary>
    internal virtual bool reusable => false;
    /// <summary>Kept copies may be made ahead of the first: reusable, and naming nothing of the scene it is copied into.</summary>
    internal virtual bool keptAhead => false;
    /// <summary>How many kept copies are made ahead, when <see cref="keptAhead"/>.</summary>
    internal virtual int copiesAhead => 0;
    /// <summary>The templates its objects copy or name in their fields.</summary>
    internal virtual IEnumerable<Template> named => [];

    /// <summary>Builds a fresh copy inside an open creation batch of <paramref name="scene"/>.</summary>
    protected internal abstract SceneObject Build(Scene scene, Transform? parent);

    public override string ToString() => name;
}

/// <summary>A template whose tree is built by a function.</summary>
public sealed class CodeTemplate : Template
{
    readonly Func<Scene, SceneObject> build;
    readonly Quaternion ownRotation;

    public CodeTemplate(string name, Func<Scene, SceneObject> build, Quaternion? rotation = null) : base(name)
    {
        this.build = build;
        ownRotation = rotation ?? Quaternion.Identity;
    }

    public override Quaternion rotation => ownRotation;

    protected internal override SceneObject Build(Scene scene, Transform? parent)
    {
        var o = build(scene);
        o.templateName = name;
        if (parent != null) o.transform.SetParent(parent, false);
        return o;
    }
}
