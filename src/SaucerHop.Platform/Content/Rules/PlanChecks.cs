/*
 * Checks an expanded and resolved plan against what its component types declare, adding to the
 * plan's error list instead of stopping. Run visits the nodes in plan order; Component tests one
 * component against its ComponentRules and passes fields, played states and animator bindings to
 * their own methods. Most of these read settings through Last, which finds the final assignment,
 * or Value, which falls back to the component's default. References must have been resolved
 * before, because the checks follow them to nodes and components. Template plans skip checks that
 * depend on the surrounding scene.
 */
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// What a plan must hold besides well-formed values, checked before anything is built: known
/// tags, the references and partners components declare they need, the animation states their
/// code plays, methods bound by name (buttons, animation events), animated child paths and the
/// scenes that fields name.
/// </summary>
internal sealed class PlanChecks
{
    readonly Plan plan;
    readonly ContentLibrary library;
    readonly bool scene;
    /// <summary>
    /// One instance per component type, made just to read its default values. Null marks a type
    /// whose constructor threw, so it is not tried again.
    /// </summary>
    readonly Dictionary<Type, Component?> defaults = new();

    PlanChecks(Plan plan, ContentLibrary library, bool scene) { this.plan = plan; this.library = library; this.scene = scene; }

    /// <param name="scene">True for a whole scene; false for a template copied from code (its references outside itself are the scene's).</param>
    public static void Run(Plan plan, ContentLibrary library, bool scene) => new PlanChecks(plan, library, scene).Run();

    void Error(string file, int line, string message) => plan.errors.Add(new ContentError(file, line, message));

    void Run()
    {
        var tags = library.names.tags;
        foreach (var node in plan.order)
        {
            // A positive tag line means that a file gave the tag. A default tag has no line to
            // report and is not checked.
            if (node.tagLine > 0 && !tags.Contains(node.tag))
                Error(node.tagFile, node.tagLine, $"unknown tag '{node.tag}'{Suggest.DidYouMean(node.tag, tags)}");
            // Applies to default tags as well. A derived component type also satisfies the rule,
            // and the error goes to the place where the object is declared.
            foreach (var type in library.names.CarriedBy(node.tag))
                if (!node.components.Exists(x => type.IsAssignableFrom(x.type)))
                    Error(node.placeFile, node.placeLine, $"'{node.name}' is tagged '{node.tag}', and objects with that tag carry a {type.Name}");
            foreach (var c in node.components) Component(node, c);
        }
    }

    void Component(PlanNode node, PlanComponent c)
    {
        var rules = ComponentRules.For(c.type);
        var (file, line) = Where(node, c);
        foreach (var need in rules.components)
            if (!node.components.Exists(x => need.IsAssignableFrom(x.type)))
                Error(file, line, $"'{node.name}': {c.type.Name} needs a {need.Name} on the same object");
        // Left out for templates: the tagged object may be in whichever scene receives the copy.
        if (scene)
            foreach (var (tag, type) in rules.tagged)
            {
                // A look-up by tag finds the first active object with it: that one must do.
                var found = plan.order.Find(n => n.tag == tag && ActiveInTree(n));
                if (found == null)
                    Error(file, line, $"'{node.name}': {c.type.Name} needs an object tagged '{tag}'{(type != null ? $" with a {type.Name}" : "")} in the scene");
                else if (type != null && !found.components.Exists(x => type.IsAssignableFrom(x.type)))
                    Error(file, line, $"'{node.name}': {c.type.Name} looks up the object tagged '{tag}', and the first one, '{found.name}', has no {type.Name}");
            }
        foreach (var f in rules.fields) Field(node, c, f, file, line);
        // The -1 says that no particular component is meant, so States takes the first Animator on
        // this node.
        if (rules.ownStates.Length > 0) States(c, rules.ownStates, node, -1, file, line, c.type.Name);
        if (c.type == typeof(Animator)) AnimatorBindings(node, c);
    }

    /// <summary>
    /// An object counts as active if neither it nor any of its parents is switched off.
    /// </summary>
    static bool ActiveInTree(PlanNode n)
    {
        for (var p = n; p != null; p = p.parent)
            if (!p.active) return false;
        return true;
    }

    /// <summary>
    /// Gives the component's own line if it is in the file that placed the object, else the line of
    /// the object. For a component written in a template and placed by a scene, errors therefore
    /// lead to the scene.
    /// </summary>
    static (string file, int line) Where(PlanNode node, PlanComponent c) =>
        c.line > 0 && c.file == node.placeFile ? (c.file, c.line) : (node.placeFile, node.placeLine);

    void Field(PlanNode node, PlanComponent c, FieldRule rule, string file, int line)
    {
        var value = Last(c, rule.field);
        string what = $"{c.type.Name}.{rule.field.Name}";
        var at = value != null ? (value.file, value.line) : (file, line);
        // A value that failed to resolve has its own error already.
        bool set = value != null && value.decl is not ConstDecl { value: null };
        // Several Required attributes are alternatives: the field is needed as soon as the
        // condition of one of them holds.
        if (!set && rule.required.Any(r => When(c, r.when, r.whenTag)))
            Error(file, line, $"'{node.name}': {what} is required but not set");
        // A null value here means that resolving failed, which leaves nothing to follow to an
        // Animator.
        if (set && value!.value != null && rule.states.Length > 0) States(c, rule, value!, what);
        // Text includes the component's default, so a scene name set in code is checked too. The
        // error then points to the component, as there is no assignment to point to. An empty name
        // passes.
        if (rule.sceneName && Text(c, rule.field) is { Length: > 0 } sceneName && !library.HasScene(sceneName))
            Error(at.Item1, at.Item2, $"{what}: no scene '{sceneName}'{Suggest.DidYouMean(sceneName, library.SceneNames)}");
        if (rule.methodOf is { } m) Method(node, c, rule, m, what, at);
    }

    /// <summary>
    /// Searches backwards because template, object and override append their assignments in that
    /// order and the last one takes effect.
    /// </summary>
    static PlanAssignment? Last(PlanComponent c, MemberInfo member)
    {
        for (int i = c.assignments.Count - 1; i >= 0; i--)
            if (c.assignments[i].member == member) return c.assignments[i];
        return null;
    }

    /// <summary>The value a field will have after the build: the last one the files give, else the component's default.</summary>
    object? Value(PlanComponent c, MemberInfo member)
    {
        // Constants are the one kind read from the plan. A reference, a list or a failed value
        // falls through to the default, so use this for flags, text and constant assets, and Last
        // for references.
        if (Last(c, member) is { value: ConstPlanned k }) return k.Resolve(null!);
        if (!defaults.TryGetValue(c.type, out var instance))
        {
            // A component whose construction fails outside a scene has no defaults to read.
            try { instance = (Component)Activator.CreateInstance(c.type)!; }
            catch (TargetInvocationException) { instance = null; }
            defaults[c.type] = instance;
        }
        return instance == null ? null : member switch
        {
            FieldInfo f => f.GetValue(instance),
            PropertyInfo p => p.GetValue(instance),
            _ => null,
        };
    }

    string? Text(PlanComponent c, MemberInfo member) => Value(c, member) as string;

    /// <summary>
    /// Decides whether a conditional rule applies. A missing flag or tag sets no condition; if both
    /// are given, both must hold. A flag holds when the member exists and its value is true.
    /// </summary>
    bool When(PlanComponent c, string? flag, string? tag) =>
        (flag == null || (ComponentMembers.Find(c.type, flag) is { } m && Value(c, m) is true))
        // A template copied from code goes into scenes not known here: any tag may be there.
        && (tag == null || !scene || Tagged().Contains(tag));

    /// <summary>
    /// Built at the first tag condition and kept for the rest of the run, which relies on tags not
    /// changing during the checks.
    /// </summary>
    HashSet<string>? tagged;

    /// <summary>Tags of the plan's objects and, for a scene, of the templates its fields name (copied in play).</summary>
    HashSet<string> Tagged()
    {
        if (tagged != null) return tagged;
        tagged = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in plan.order) tagged.Add(n.tag);
        if (!scene) return tagged;
        // Templates can name each other, or one can be named by many fields. Skipping those
        // already seen lets the queue run empty.
        var seen = new HashSet<ContentTemplate>();
        var queue = new Queue<ContentTemplate>(plan.templates);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (!seen.Add(t)) continue;
            foreach (var n in t.plan.order) tagged.Add(n.tag);
            foreach (var u in t.plan.templates) queue.Enqueue(u);
        }
        return tagged;
    }

    /// <summary>The node and component a reference value names (null when it points outside the plan).</summary>
    static (PlanNode node, int component)? Target(Planned? p) => p is NodeRef r ? (r.node, r.componentIndex) : null;

    void States(PlanComponent c, FieldRule rule, PlanAssignment value, string what)
    {
        // A reference to something outside the plan has no node to inspect here, so it is passed
        // over.
        if (Target(value.value) is not { } target) return;
        States(c, rule.states, target.node, target.component, value.file, value.line, what);
    }

    /// <summary>The states <paramref name="c"/> plays must be in the controller of the Animator on <paramref name="holder"/>.</summary>
    void States(PlanComponent c, StatesAttribute[] declared, PlanNode holder, int component, string file, int line, string what)
    {
        // Collects the states whose conditions hold and removes duplicates, so a state named by
        // two attributes gives one error.
        var wanted = declared.Where(s => When(c, s.when, s.whenTag)).SelectMany(s => s.states).Distinct().ToList();
        if (wanted.Count == 0) return;
        // Uses the Animator the reference names. If the reference names the object, its transform
        // or another component, the first Animator on that object is used.
        var animator = component >= 0 && holder.components[component].type == typeof(Animator)
            ? holder.components[component]
            : holder.components.Find(x => x.type == typeof(Animator));
        if (animator == null) { Error(file, line, $"{what}: '{holder.name}' has no Animator (it plays {Quoted(wanted)})"); return; }
        var member = ComponentMembers.Find(typeof(Animator), nameof(Animator.controller))!;
        if (Last(animator, member) is { value: null }) return; // the controller file is broken: reported already
        if (Value(animator, member) is not AnimatorController controller)
        {
            Error(file, line, $"{what}: the Animator of '{holder.name}' has no controller (it plays {Quoted(wanted)})");
            return;
        }
        foreach (var s in wanted)
            if (!controller.HasState(s))
                Error(file, line,
                    $"{what}: animation '{controller.name}' has no state '{s}'{Suggest.DidYouMean(s, controller.StateNames)} (played on '{holder.name}')");
    }

    static string Quoted(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"'{n}'"));

    /// <summary>
    /// Checks a method name together with the target field it belongs to. Both empty is fine, one
    /// without the other is an error, and with both given the target's type must have a fitting
    /// method.
    /// </summary>
    void Method(PlanNode node, PlanComponent c, FieldRule rule, MethodOfAttribute m, string what, (string file, int line) at)
    {
        var method = Text(c, rule.field);
        var targetMember = ComponentMembers.Find(c.type, m.target);
        var targetValue = targetMember == null ? null : Last(c, targetMember);
        bool targetSet = targetValue != null && targetValue.decl is not ConstDecl { value: null };
        // Without a name, the one thing left to report is a target that would have nothing to
        // call.
        if (string.IsNullOrEmpty(method))
        {
            if (targetSet) Error(targetValue!.file, targetValue.line, $"'{node.name}': {c.type.Name}.{m.target} is set but {rule.field.Name} names no method");
            return;
        }
        if (!targetSet) { Error(at.file, at.line, $"{what}: '{method}' is bound, but {c.type.Name}.{m.target} is not set"); return; }
        if (Target(targetValue!.value) is not { component: >= 0 } target) return; // outside the template: checked where it is copied
        var type = target.node.components[target.component].type;
        string? argument = m.argument != null && ComponentMembers.Find(c.type, m.argument) is { } am ? Value(c, am) as string : null;
        // Whether an argument text exists steers the choice of overload. An argument field that is
        // absent or null counts as none, while an empty text counts as one.
        if (MethodBinding.For(type, method).Pick(argument != null) is not { } bound)
        {
            Error(at.file, at.line, $"{what}: {type.Name} has no public method '{method}' with no parameter or one text, number or boolean{Suggest.DidYouMean(method, PublicMethods(type))}");
            return;
        }
        // A method was found, but its parameter type must also accept the text. This catches a bad
        // number or boolean before the scene is built.
        if (bound.parameter != null && !MethodBinding.TryConvert(argument, bound.parameter, out _))
            Error(at.file, at.line, $"{what}: '{argument}' is not a {bound.parameter.Name} for {type.Name}.{method}");
    }

    /// <summary>
    /// Names offered as suggestions. Property accessors and operators are special names and are
    /// left out, and overloads appear once.
    /// </summary>
    static IEnumerable<string> PublicMethods(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(x => !x.IsSpecialName).Select(x => x.Name).Distinct();

    /// <summary>An animator's controller against its object: every event has a method to call and every track a target.</summary>
    void AnimatorBindings(PlanNode node, PlanComponent animator)
    {
        var member = ComponentMembers.Find(typeof(Animator), nameof(Animator.controller))!;
        var value = Last(animator, member);
        // With no controller given by the files there are no events or tracks to test, and no line
        // at which to report them.
        if (value == null || Value(animator, member) is not AnimatorController controller) return;
        var types = node.components.Select(x => x.type).ToList();
        foreach (var name in controller.StateNames)
        {
            var state = controller.GetState(name)!;
            foreach (var e in state.eventArray)
            {
                // Looks at all components of the node, since an event may reach more than one. A
                // single match is enough for the event to be valid, but the argument must convert
                // for every match.
                var bound = types.Select(t => (t, m: MethodBinding.For(t, e.method).Pick(e.arg != null))).Where(x => x.m != null).ToList();
                if (bound.Count == 0)
                    Error(value.file, value.line,
                        $"animation '{controller.name}' state '{name}': no component on '{node.name}' has a public method '{e.method}'{Suggest.DidYouMean(e.method, types.SelectMany(PublicMethods))}");
                foreach (var (t, m) in bound)
                    if (e.arg != null && m!.Value.parameter is { } p && !MethodBinding.TryConvert(e.arg, p, out _))
                        Error(value.file, value.line,
                            $"animation '{controller.name}' state '{name}': event '{e.method}' passes '{e.arg}', which is not a {p.Name} for {t.Name}.{e.method}");
            }
            foreach (var track in state.trackArray)
            {
                // Track paths start at the Animator's own object, and an empty path means that
                // object itself.
                var target = Child(node, track.path);
                if (target == null)
                {
                    Error(value.file, value.line,
                        $"animation '{controller.name}' state '{name}': '{node.name}' has no child '{track.path}'{Suggest.DidYouMean(track.path, ChildPaths(node))}");
                    continue;
                }
                // A list of types means any one of them will do: a Color track is content with a
                // SpriteRenderer, an Image or a Label.
                if (Needs(track.property) is { } needed && !target.components.Exists(x => needed.Any(n => n.IsAssignableFrom(x.type))))
                    Error(value.file, value.line,
                        $"animation '{controller.name}' state '{name}': '{(track.path.Length == 0 ? node.name : track.path)}' has no {string.Join(" or ", needed.Select(n => n.Name))} for its {track.property} track");
            }
        }
    }

    /// <summary>
    /// Follows the path one name at a time and takes the first child of that name at each level.
    /// Empty parts are ignored, so "Body//Arm" equals "Body/Arm". Returns null as soon as a name is
    /// missing.
    /// </summary>
    static PlanNode? Child(PlanNode node, string path)
    {
        var current = node;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.children.Find(ch => ch.name == part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>
    /// Lists the paths of all descendants for suggestions, parents before their children: "Body",
    /// then "Body/Arm".
    /// </summary>
    static IEnumerable<string> ChildPaths(PlanNode node, string prefix = "")
    {
        foreach (var ch in node.children)
        {
            var p = prefix + ch.name;
            yield return p;
            foreach (var d in ChildPaths(ch, p + "/")) yield return d;
        }
    }

    /// <summary>
    /// Component types that can show an animated property. Null means that the track needs no
    /// particular component, so a new property that does need one has to be added here to be
    /// checked.
    /// </summary>
    static Type[]? Needs(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Sprite => [typeof(SpriteRenderer), typeof(Image)],
        AnimatedProperty.Color => [typeof(SpriteRenderer), typeof(Image), typeof(Label)],
        AnimatedProperty.AnchoredPosition => [typeof(UIRect)],
        _ => null,
    };
}
