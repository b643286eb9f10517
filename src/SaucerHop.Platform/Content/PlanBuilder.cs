namespace SaucerHop.Platform;

/// <summary>
/// Builds a checked plan into a scene, inside the scene's open creation batch: every object and
/// component first, then the fields (so references can point anywhere in the tree), and only then
/// are the components attached, so engine components and creation hooks see their settings.
/// </summary>
internal static class PlanBuilder
{
    /// <returns>The first object of the plan (a template's root).</returns>
    public static SceneObject? Build(Plan plan, Scene scene, Transform? parent)
    {
        foreach (var (layer, name) in plan.layerNames) scene.layers.names[layer] = name;
        foreach (var (a, b) in plan.ignorePairs) scene.layers.IgnoreLayerCollision(a, b);

        var order = plan.order;
        var objects = new SceneObject[order.Count];
        var components = new Component[order.Count][];
        for (int i = 0; i < order.Count; i++)
        {
            var n = order[i];
            var o = scene.CreateObject(n.name, n.parent == null ? parent : objects[n.parent.index].transform);
            if (!n.active) o.SetActiveSilently(false);
            o.tag = n.tag;
            o.layer = n.layerName != null ? LayerNamed(scene, n) : n.layer;
            o.transform.localPosition = n.position;
            o.transform.localRotation = n.rotation;
            o.transform.localScale = n.scale;
            o.survivesSceneLoad = n.survivesSceneLoad;
            o.templateName = n.templateName;
            objects[i] = o;
            var cs = new Component[n.components.Count];
            for (int j = 0; j < cs.Length; j++) cs[j] = (Component)Activator.CreateInstance(n.components[j].type)!;
            // A tile remembers its cell, so the window may draw its layer in chunks.
            if (n.tileGrid != null)
                foreach (var c in cs)
                    if (c is SpriteRenderer r) { r.tileGrid = n.tileGrid; r.tileColumn = n.tileColumn; r.tileRow = n.tileRow; }
            components[i] = cs;
        }

        var ctx = new BuildContext(scene, objects, components);
        for (int i = 0; i < order.Count; i++)
            for (int j = 0; j < order[i].components.Count; j++)
                foreach (var a in order[i].components[j].assignments)
                    if (a.value != null) ComponentMembers.Set(a.member, components[i][j], a.value.Resolve(ctx));

        for (int i = 0; i < order.Count; i++)
            foreach (var c in components[i]) objects[i].AddComponent(c);
        return objects.Length > 0 ? objects[0] : null;
    }

    static int LayerNamed(Scene scene, PlanNode n)
    {
        int l = scene.layers.NameToLayer(n.layerName!);
        if (l < 0 && n.layerName == Planner.DefaultLayer) return 0;
        if (l < 0) scene.host.log.Error($"{n.layerFile}:{n.layerLine}: unknown layer '{n.layerName}'");
        return Math.Max(l, 0);
    }
}
