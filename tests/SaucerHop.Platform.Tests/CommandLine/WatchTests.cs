/*
 * Checks Watch, which parses a comma-separated list of entries and writes their current values
 * into a JSON line. Scene builds one set of objects that most tests share, and Line parses a list,
 * opens a JSON line, lets the watch write into it and returns the text. Other tests keep one Watch
 * while the scene changes or is replaced, to show that it follows what is there now. The last test
 * covers lists that Parse refuses.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Hosting;

public class WatchTests
{
    static readonly WatchTypes Types = new([typeof(Gauge).Assembly]);

    /// <summary>
    /// The order of creation is part of the test data. An entry such as Gauge.deaths takes the
    /// first Gauge on an active object, which is Nave's here; with that one gone it is the one
    /// under Muertes, as Hidden is inactive.
    /// </summary>
    static TestHost Scene() => TestHost.With(s =>
    {
        var nave = s.CreateObject("Nave");
        var probe = nave.AddComponent<Gauge>();
        var cam = s.CreateObject("Main Camera");
        cam.transform.position = new Vector3(0.5f, -1f, -10f);
        cam.transform.localScale = new Vector3(2f, 2f, 1f);
        cam.transform.rotation = Rotations.AboutZ(270f);
        // The two kinds of reference: an object prints its own name, "Main Camera", and a
        // component prints the name of the object it sits on, "Nave".
        probe.target = cam;
        probe.partner = probe;
        var label = s.CreateObject("Titulo").AddComponent<Label>();
        label.text = "Nivel 1";
        label.color = new Color(0f, 0.5f, 1f, 0.75f);
        var button = s.CreateObject("Boton");
        button.AddComponent<Button>().interactable = false;
        // Boton shows its sprite through an Image and Ship through a SpriteRenderer, so the sprite
        // entry is tested against both.
        button.AddComponent<Image>().sprite = new Sprite("button", 1, 1, [Color.white]);
        var ship = s.CreateObject("Ship").AddComponent<SpriteRenderer>();
        ship.sprite = new Sprite("ship", 1, 1, [Color.white]);
        ship.color = Color.red;
        var hidden = s.CreateObject("Hidden");
        // An inactive object can still be watched by name: Hidden.active prints false and
        // Hidden/Gauge.deaths prints 7.
        hidden.SetActive(false);
        hidden.AddComponent<Gauge>().deaths = 7;
        // Two labels both named Texto, told apart by their paths.
        var hud = s.CreateObject("HUD");
        // A path has to start at a root, so HUD/Reloj/Texto finds this label while Reloj/Texto
        // prints null.
        Text(s, Child(s, hud, "Reloj"), "Texto", "00:12");
        var muertes = Child(s, hud, "Muertes");
        muertes.AddComponent<Gauge>().deaths = 5;
        Text(s, muertes, "Texto", "3");
        // Two roots of one name: the active one is watched, wherever it is in the scene.
        var off = s.CreateObject("Pausa");
        // Made before the active Pausa, so a lookup that just took the first match would print
        // "off" instead of "on".
        Text(s, off, "Texto", "off");
        off.SetActive(false);
        Text(s, s.CreateObject("Pausa"), "Texto", "on");
    });

    static SceneObject Child(Scene s, SceneObject parent, string name) => s.CreateObject(name, parent.transform);

    static void Text(Scene s, SceneObject parent, string name, string text) =>
        Child(s, parent, name).AddComponent<Label>().text = text;

    /// <summary>
    /// Begin has to come before the values and End after them, because together they open and close
    /// the JSON object the watch writes into.
    /// </summary>
    static string Line(string list, GameHost host)
    {
        var watch = Watch.Parse(list, Types);
        var sw = new StringWriter();
        var lines = new JsonLines(sw);
        lines.Begin(host.time.frameCount);
        watch.WriteValues(lines.writer, host);
        lines.End();
        return sw.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// An entry names a component type and field, an object and one of its properties, or a path
    /// that ends in either form. What the scene lacks prints null: Nave has no label, so Nave.text
    /// is null, and so is a reference that was not set, such as Button.onClickTarget. Numbers,
    /// vectors, colours, lists and enum names each have their own JSON form, and a rotation prints
    /// as one angle in degrees.
    /// </summary>
    [Theory]
    [InlineData("Gauge.deaths", "3")]
    [InlineData("Gauge.speed", "0.2")]
    [InlineData("Gauge.alive", "true")]
    [InlineData("Gauge.title", "\"Español\"")]
    [InlineData("Gauge.flat", "[1.5,-2]")]
    [InlineData("Gauge.spot", "[1,2,3]")]
    [InlineData("Gauge.turn", "180")]
    [InlineData("Gauge.tint", "[1,0.5,0.25,1]")]
    [InlineData("Gauge.target", "\"Main Camera\"")]
    [InlineData("Gauge.partner", "\"Nave\"")]
    [InlineData("Gauge.marks", "[1,2]")]
    [InlineData("Gauge.times", "[0.1]")]
    [InlineData("Gauge.mood", "\"Angry\"")]
    [InlineData("Gauge.enabled", "true")]
    [InlineData("Hidden/Gauge.deaths", "7")]
    [InlineData("Main Camera.position", "[0.5,-1,-10]")]
    [InlineData("Main Camera.scale", "[2,2,1]")]
    [InlineData("Main Camera.rotation", "270")]
    [InlineData("Main Camera.active", "true")]
    [InlineData("Hidden.active", "false")]
    [InlineData("Titulo.text", "\"Nivel 1\"")]
    [InlineData("Titulo.color", "[0,0.5,1,0.75]")]
    [InlineData("Boton.interactable", "false")]
    [InlineData("Boton.sprite", "\"button\"")]
    [InlineData("Ship.sprite", "\"ship\"")]
    [InlineData("Ship.color", "[1,0,0,1]")]
    [InlineData("scene", "\"Test\"")]
    [InlineData("timeScale", "1")]
    // object paths from a root
    [InlineData("HUD/Reloj/Texto.text", "\"00:12\"")]
    [InlineData("HUD/Muertes/Texto.text", "\"3\"")]
    [InlineData("HUD/Muertes/Texto/Label.text", "\"3\"")]
    [InlineData("HUD/Muertes/Gauge.deaths", "5")]
    [InlineData("HUD/Muertes.active", "true")]
    [InlineData("Pausa/Texto.text", "\"on\"")]
    [InlineData("Reloj/Texto.text", "null")]
    [InlineData("HUD/Nadie.text", "null")]
    [InlineData("HUD/Reloj/Gauge.deaths", "null")]
    // missing objects, components and values print null
    [InlineData("Nobody.position", "null")]
    [InlineData("Nobody/Gauge.deaths", "null")]
    [InlineData("Titulo/Gauge.deaths", "null")]
    [InlineData("Nave.text", "null")]
    [InlineData("Nave.sprite", "null")]
    [InlineData("Nave.color", "null")]
    [InlineData("Titulo.interactable", "null")]
    [InlineData("Button.onClickTarget", "null")]
    public void Each_kind_of_value_prints_in_its_json_form(string watch, string json)
    {
        using var t = Scene();
        // No frame has run yet, hence frame 0. The key is the entry exactly as it was written in
        // the list.
        Assert.Equal($"{{\"frame\":0,\"{watch}\":{json}}}", Line(watch, t.host));
    }

    /// <summary>
    /// Twelve frames at 60 a second give the time 0.2. The keys come out in list order with the
    /// spaces around the commas trimmed.
    /// </summary>
    [Fact]
    public void Values_follow_the_frame_keys_keep_their_order_and_a_destroyed_reference_is_null()
    {
        using var t = Scene();
        var probe = t.scene.FindObjectOfType<Gauge>()!;
        // The Gauge's field is left as it is, so the watch itself has to notice that the object it
        // refers to was destroyed.
        t.scene.Destroy(probe.target);
        t.Frames(12);
        Assert.Equal("{\"frame\":12,\"time\":0.2,\"Gauge.target\":null,\"Nave.active\":true}",
            Line("time, Gauge.target ,Nave.active", t.host));
    }

    /// <summary>
    /// When no Pausa is active, or both are, the first one in the scene counts, which gives "off".
    /// Moving the active one's Texto away also gives "off": the path is matched as a whole, so the
    /// inactive Pausa that still has a Texto is used.
    /// </summary>
    [Theory]
    // a change to the scene between two lines of one watch => the second line's values
    [InlineData("nothing", "\"Pausa/Texto.text\":\"on\",\"Gauge.deaths\":3,\"Ship.active\":true")]
    [InlineData("switch the shown pause off", "\"Pausa/Texto.text\":\"off\",\"Gauge.deaths\":3,\"Ship.active\":true")]
    [InlineData("switch the hidden pause on", "\"Pausa/Texto.text\":\"off\",\"Gauge.deaths\":3,\"Ship.active\":true")]
    [InlineData("rename the ship", "\"Pausa/Texto.text\":\"on\",\"Gauge.deaths\":3,\"Ship.active\":null")]
    [InlineData("new ship", "\"Pausa/Texto.text\":\"on\",\"Gauge.deaths\":3,\"Ship.active\":true")]
    [InlineData("destroy the gauge", "\"Pausa/Texto.text\":\"on\",\"Gauge.deaths\":5,\"Ship.active\":true")]
    [InlineData("destroy the ship", "\"Pausa/Texto.text\":\"on\",\"Gauge.deaths\":3,\"Ship.active\":null")]
    [InlineData("re-parent the text", "\"Pausa/Texto.text\":\"off\",\"Gauge.deaths\":3,\"Ship.active\":true")]
    public void A_watch_kept_from_line_to_line_follows_every_change_of_the_scene(string change, string values)
    {
        using var t = Scene();
        var watch = Watch.Parse("Pausa/Texto.text,Gauge.deaths,Ship.active", Types);
        string Now()
        {
            var sw = new StringWriter();
            var lines = new JsonLines(sw);
            lines.Begin(0); watch.WriteValues(lines.writer, t.host); lines.End();
            return sw.ToString().Trim();
        }
        // The result is dropped on purpose. This first line makes the watch look everything up, so
        // anything it remembers wrongly would show in the second line.
        Now();
        var s = t.scene;
        // In scene order, so index 0 is the Pausa that was switched off and index 1 the active
        // one.
        var pauses = s.Objects.Where(o => o.name == "Pausa").ToArray();
        switch (change)
        {
            case "switch the shown pause off": pauses[1].SetActive(false); break;
            case "switch the hidden pause on": pauses[0].SetActive(true); break;
            case "rename the ship": s.Find("Ship")!.name = "Nave 2"; break;
            case "new ship": s.Find("Ship")!.name = "Old"; s.CreateObject("Ship"); break;
            // The step after Destroy gives the host a frame in which to carry out the removal
            // before the values are read.
            case "destroy the gauge": s.Destroy(s.Find("Nave")!.GetComponent<Gauge>()); t.host.Step(); break;
            case "destroy the ship": s.Destroy(s.Find("Ship")); t.host.Step(); break;
            // Transform child 0 is the Texto label, the one child this Pausa was given.
            case "re-parent the text": pauses[1].transform.GetChild(0).SetParent(s.Find("HUD")!.transform); break;
        }
        Assert.Equal("{\"frame\":0," + values + "}", Now().Replace($"\"frame\":{t.host.time.frameCount},", "\"frame\":0,"));
    }

    /// <summary>
    /// Both scenes hold an object P with a Gauge, so the names resolve in either one and the value
    /// alone, 1 or 2, tells which scene was read.
    /// </summary>
    [Fact]
    public void A_type_field_follows_the_scene_that_is_loaded_now()
    {
        var scenes = new CodeScenes()
            .Add("A", s => s.CreateObject("P").AddComponent<Gauge>().deaths = 1)
            .Add("B", s => s.CreateObject("P").AddComponent<Gauge>().deaths = 2);
        using var t = new TestHost(scenes);
        // Parsed before a scene is loaded: Parse checks entries against the component types and
        // leaves finding objects to WriteValues.
        var watch = Watch.Parse("Gauge.deaths,P.active", Types);
        string Now()
        {
            var sw = new StringWriter();
            var lines = new JsonLines(sw);
            lines.Begin(0); watch.WriteValues(lines.writer, t.host); lines.End();
            return sw.ToString().Trim();
        }
        t.host.scenes.LoadNow("A");
        Assert.Equal("{\"frame\":0,\"Gauge.deaths\":1,\"P.active\":true}", Now());
        t.host.scenes.LoadNow("B");
        Assert.Equal("{\"frame\":0,\"Gauge.deaths\":2,\"P.active\":true}", Now());
    }

    /// <summary>
    /// What can be judged without a scene is refused here: empty entries, empty names in a path,
    /// unknown types, unknown fields and unknown object properties. A name that is well formed but
    /// matches no object is accepted and prints null later, so a typing mistake in an object name
    /// does not end up here.
    /// </summary>
    [Theory]
    [InlineData("", "empty entry")]
    [InlineData("Gauge.deaths,,scene", "empty entry")]
    [InlineData("frames", "is not Type.field")]
    [InlineData("Gauge.", "is not Type.field")]
    [InlineData("Gauge.lives", "Gauge has no field 'lives'")]
    [InlineData("Nave/Nope.x", "no component type 'Nope'")]
    [InlineData("/Gauge.deaths", "no object name")]
    [InlineData("HUD//Texto.text", "empty name in the path 'HUD//Texto'")]
    [InlineData("HUD/Texto/Nope.text2", "no component type 'Nope'")]
    [InlineData("HUD/Muertes/Gauge.lives", "Gauge has no field 'lives'")]
    [InlineData("Nave.velocity", "'velocity' is not one of")]
    public void A_bad_watch_entry_is_a_usage_error(string list, string message)
    {
        var e = Assert.Throws<UsageException>(() => Watch.Parse(list, Types));
        Assert.Contains(message, e.Message);
    }
}
