/*
 * Builds, for each route name, the data a search follows: a scene, a line of heights by x and the
 * stretches to clear in playing order. A golden variant bends the line through the detour and sets
 * the flag that fails a run passing without the golden ship. Stretches that must wait carry a
 * factory, so each trial gets its own predicate over the host. The beam and door predicates
 * remember the previous call, so they need the frames in order and must not be shared between
 * trials running in parallel.
 */
using SaucerHop.Platform;

namespace SaucerHop.LevelSearch;

/// <summary>The ways through levels 2 to 4, each with and without the golden ship's detour.</summary>
static class Routes
{
    /// <summary>
    /// The usage text prints these, while Get matches its own literals, so a new route has to be
    /// added to both. Inside this class the name hides SaucerHop.Names, which is why AtGoal spells
    /// out the namespace.
    /// </summary>
    public static readonly string[] Names = ["nivel2", "nivel2-golden", "nivel3", "nivel3-golden", "nivel4", "nivel4-golden"];

    public static Route? Get(string name) => name switch
    {
        "nivel2" => Nivel2(false),
        "nivel2-golden" => Nivel2(true),
        "nivel3" => Nivel3(false),
        "nivel3-golden" => Nivel3(true),
        "nivel4" => Nivel4(false),
        "nivel4-golden" => Nivel4(true),
        _ => null,
    };

    /// <summary>Go after a random wait of up to the given frames.</summary>
    static Func<Random, int, Func<GameHost, bool>> AWhile(int frames) => (rng, first) => { int at = first + rng.Next(frames + 1); return h => h.stepCount >= at; };

    /// <summary>Go just after the timed beam stops burning, now or up to the given number of burns later.</summary>
    static Func<Random, int, Func<GameHost, bool>> BeamOut(string beam, int skipMax = 0) => (rng, _) =>
    {
        // Starts false so that a beam already dark at the first call does not count as just gone
        // out; it must be seen burning first.
        bool was = false;
        int skip = rng.Next(skipMax + 1);
        return h =>
        {
            var rayo = WatchTypes.ObjectAt(h.scene, beam + "/Rayo");
            bool on = rayo != null && rayo.activeSelf;
            bool off = was && !on;
            was = on;
            // True only on a frame where the beam goes out, and skip falls only on those frames
            // because && stops short on the others. With skip at 2, the first two ends lower it to
            // 1 and 0 and the third says go.
            return off && skip-- <= 0;
        };
    };

    /// <summary>Go while the door stands open with at least the given seconds of its stop left.</summary>
    static Func<Random, int, Func<GameHost, bool>> DoorOpenFor(string door, float seconds) => (_, _) =>
    {
        // Starts true so that a door already open at the first call is not timed from there, since
        // the frame it opened on is unknown.
        bool was = true;
        // So far back that an opening not seen counts as too old. Halving keeps the subtraction
        // below from overflowing to a negative number, which would pass the test.
        int since = int.MinValue / 2;
        return h =>
        {
            var d = h.scene.Find(door)?.GetComponent<GirarObjeto>();
            bool open = d != null && d.enPausa;
            if (open && !was) since = h.stepCount;
            was = open;
            // Seconds become frames at 60 a second: a stop of 4 s with 2.5 s asked for says go
            // from the opening frame up to 90 frames after it.
            return open && h.stepCount - since <= (int)((d!.tiempoPausa - seconds) * 60);
        };
    };

    /// <summary>
    /// Without a boss head the count is 99, so a scene where it is missing meets none of the hit
    /// goals, not even the one for zero or less.
    /// </summary>
    static int HeadPoints(GameHost h) => h.scene.FindObjectOfType<CabezaBoss>()?.vidas ?? 99;
    /// <summary>
    /// Reads the goal from the ship's input being switched off. A missing ship gives null, which is
    /// not equal to false, so it does not count as arrival.
    /// </summary>
    static bool AtGoal(GameHost h) => h.scene.FindWithTag(SaucerHop.Names.Tags.Player)?.GetComponent<Nave>()?.inputActivo == false;

    static Route Nivel2(bool golden)
    {
        (float, float)[] passage = golden ? [(50, 2.6f), (57.5f, 2.6f)] : [(50, -1.2f), (57.5f, -1.2f)];
        // Heights between points are interpolated: on the golden way, x 48 lies halfway from (46,
        // -1.0) to (50, 2.6) and gives 0.8. The points must stay in ascending x, and two close
        // together, as at 80.6 and 80.7, make a sudden drop.
        return new Route("Nivel 2",
            [(0, -2.5f), (4, -0.9f), (7, -0.9f), (9, 0.2f), (12, 0.2f), (13, -0.9f), (15, -0.9f), (17, -1.5f), (20, -1.2f), (23, -1.2f),
             (26, 0.55f), (33, 0.55f), (36.5f, 2.0f), (39.5f, 2.0f), (42, -1.0f), (46, -1.0f), .. passage,
             (60, 1.0f), (64, 1.35f), (80.6f, 1.35f), (80.7f, -3f), (96.8f, -3f), (98.6f, 0.3f), (102, 0.3f), (104, -1.5f), (109, -3f)],
            [
                new(10), new(20),
                new(24) { go = AWhile(120) },                       // under the cracked wall's launcher, then up through its lane
                new(34) { jitter = 0.05f },                          // through the hole above the lane
                new(46),
                new(60) { golden = golden, jitter = 0.08f },         // the secret wall's upper or lower passage
                new(79.6f) { jitter = 0.05f, margin = 0.2f },        // over the raised floor, under the low ceiling
                new(84) { dive = (79.9f, 80.6f, 0f), margin = 1.5f, knock = true },   // the well
                new(96.5f) { jitter = 0.08f },
                new(102) { go = AWhile(100) },                      // up through the last lane
                new(109) { margin = 0 },
            ]);
    }

    static Route Nivel3(bool golden)
    {
        (float, float)[] pocket = golden ? [(17.0f, -0.5f), (18.6f, 1.4f), (19.4f, 3.0f), (20.7f, 3.0f), (20.9f, -0.5f)] : [(17.0f, -0.5f), (21.5f, -0.5f)];
        var hall = (37.5f, 41f);
        var heights = (-0.8f, 1.4f);
        // Each waitX lies a little past the end of the stretch before it, as -5.0 after -5.2, so
        // the ship holds there before the beam or door. The stretches with a goal pass 0 as their
        // end because Trial tests the goal instead of x.
        return new Route("Nivel 3",
            [(-7, -2.5f), (-4, -1f), (1, -0.8f), (4, -0.3f), (6, 0f), (12.3f, 0f), (13, -1f), (14, -1f), .. pocket, (23, -1f), (28, 0f),
             (32.5f, 0f), (34, 0.3f), (43, 1.8f), (47, 1.8f), (49, 0f)],
            [
                new(-5.2f) { margin = 0.1f },
                new(-2.2f) { go = BeamOut("Rayo1"), waitX = -5.0f, goDelayMax = 10, margin = 0.5f },
                new(3.1f) { margin = 0.1f },
                new(5.6f) { go = BeamOut("Rayo2"), waitX = 3.2f, goDelayMax = 10, margin = 0.3f },
                new(12.5f) { go = DoorOpenFor("Puerta1", 2.9f), waitX = 6.1f, goDelayMax = 15, margin = 0.5f, maxFrames = 1200 },
                new(13.0f) { margin = 0.1f },
                new(15.4f) { go = BeamOut("Rayo3"), waitX = 13.2f, goDelayMax = 10, margin = 0.2f },
                new(16.0f) { margin = 0.1f },
                new(21f) { go = BeamOut("Rayo4", golden ? 4 : 0), waitX = 16.3f, goDelayMax = 10, margin = golden ? 2.6f : 0.3f, golden = golden, maxFrames = 2000 },
                new(23.2f) { margin = 0.2f },
                new(25.6f) { go = BeamOut("Rayo5"), waitX = 23.3f, goDelayMax = 10, margin = 0.1f },
                new(33f) { go = DoorOpenFor("Puerta2", 2.9f), waitX = 26.3f, goDelayMax = 15, margin = 0.5f, maxFrames = 1200 },
                new(36f) { margin = 0.3f },
                // The robot: three hits with its pickups, then the goal over the wreck.
                new(0) { goal = h => HeadPoints(h) == 2, hoverX = hall, heights = heights },
                new(0) { goal = h => HeadPoints(h) == 1, hoverX = hall, heights = heights },
                new(0) { goal = h => HeadPoints(h) <= 0, hoverX = hall, heights = heights },
                new(0) { goal = AtGoal, go = (_, _) => h => h.scene.Find("Meta") != null, hoverX = (37.0f, 41f), heights = (-0.8f, 1.6f), maxFrames = 900 },
            ]);
    }

    static Route Nivel4(bool golden)
    {
        (float, float)[] end = golden ? [(86.5f, -1.5f), (88.0f, 3.2f), (89.2f, 3.2f), (91f, 1.6f), (94f, 1.2f), (97f, -1.5f), (101f, -2.5f)]
                                      : [(86.5f, -1.5f), (89f, 1.2f), (94f, 1.2f), (97f, -1.5f), (101f, -2.5f)];
        // Both variants rejoin at (97, -1.5), so the golden flag belongs to the stretch ending at
        // 92.5: Trial rejects a ship beyond x 92 that has not picked up the golden ship.
        return new Route("Nivel 4",
            [(0, -2.0f), (5, 0f), (14, 0f), (17, -1f), (27, -1f), (29, -3f), (31.5f, -3f), (31.8f, -6f), (32.8f, -6f), (33.2f, 2.2f),
             (46, 2.4f), (47.0f, 2.9f), (52.4f, 2.9f), (53, -3f), (58, -2.6f), (73, -2.6f), (75, -1f), .. end],
            [
                new(5), new(16),
                new(21.5f) { margin = 0.1f },
                new(27.2f) { go = DoorOpenFor("Puerta1", 2.9f), waitX = 21.6f, goDelayMax = 15, margin = 0.5f, maxFrames = 1200 },
                new(38.5f) { margin = 1f },                          // into the updraft and up
                new(46.5f),                                          // the headwind
                new(53f) { margin = 0.5f, gapMin = 6, jitter = 0.04f },   // small through the tunnel
                new(58f),                                            // down the downdraft
                new(75f) { margin = 1f },                            // the speed lane
                new(79.5f) { margin = 0.1f },
                new(85.2f) { go = DoorOpenFor("Puerta2", 2.9f), waitX = 79.6f, goDelayMax = 15, margin = 0.5f, maxFrames = 1200 },
                new(92.5f) { golden = golden, margin = 1f },         // the last updraft
                new(101f) { margin = 0 },
            ]);
    }
}
