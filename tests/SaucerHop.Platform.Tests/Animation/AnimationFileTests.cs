/*
 * Checks the animation file parser on inline YAML: one well-formed file is read back state by
 * state, and broken ones must throw a ContentException that lists file, line and message. The
 * broken files are rows of a theory table, each aimed at one rule of the format. A last test puts
 * several mistakes in one file to show that parsing collects them instead of stopping at the
 * first.
 */
using static SaucerHop.Platform.Tests.AnimKit;

namespace SaucerHop.Platform.Tests;

public class AnimationFileTests
{
    [Fact]
    public void A_good_file_gives_its_states_in_full()
    {
        // The raw string drops the common indentation, so the YAML starts at column one. The
        // events are written out of time order on purpose, for the sorting check below.
        var c = Parse("""
            # comment
            default: Open
            states:
              Open:
                length: 0.6
                end: Closed
                tracks:
                  - { path: ., property: position, keys: [[0, [0, 0]], [0.6, [0, 5]]] }
                events:
                  - { time: 0.5, method: B }
                  - { time: 0.1, method: A, arg: 7 }
              Closed: { length: 0, end: hold }
            """, "Door");
        // The controller's name comes from the argument to Parse, as the YAML holds none.
        Assert.Equal("Door", c.name);
        Assert.Equal("Open", c.defaultState);
        Assert.True(c.HasState("Closed"));
        var open = c.GetState("Open")!;
        // An end that is neither loop nor hold is taken as the name of the following state, which
        // must exist in the file.
        Assert.Equal(AnimationEnd.Next, open.end);
        Assert.Equal("Closed", open.next);
        // A path of "." and a left-out path both mean the animated object itself; here it is
        // stored as an empty path.
        Assert.Equal("", open.tracks[0].path);
        Assert.Equal(AnimatedProperty.LocalPosition, open.tracks[0].property);
        Assert.Equal(new[] { "A", "B" }, open.events.Select(e => e.method)); // sorted by time
        // The argument stays text at this stage, although the YAML holds a number.
        Assert.Equal("7", open.events[0].arg);
    }

    public static TheoryData<string, int, string> Mistakes => new()
    {
        { "states: [a, b]", 1, "'states' must be a mapping" },
        { "default: X\nstates:\n  A: { length: 1 }", 1, "default state 'X'" },
        { "states:\n  A: { length: 1 }\nextra: 1", 3, "unknown key 'extra'" },
        { "states:\n  A: { end: hold }", 2, "has no 'length'" },
        { "states:\n  A: { length: -1 }", 2, "cannot be negative" },
        { "states:\n  A: { length: soon }", 2, "must be a number" },
        { "states:\n  A:\n    length: 1\n    end: Nowhere", 4, "loop, hold or a state" },
        { "states:\n  A:\n    length: 0\n    end: loop", 4, "loops but has no length" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - { property: wobble, keys: [[0, 1]] }", 5, "unknown property 'wobble'" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - { keys: [[0, 1]] }", 5, "has no 'property'" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - { property: scale }", 5, "has no 'keys'" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - { property: scale, keys: [] }", 5, "at least one key" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: scale\n        keys:\n          - [0, 1]\n          - [2, 1]", 8, "past the length" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: scale\n        keys:\n          - [0.5, 1]\n          - [0.2, 1]", 8, "must not go down" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: scale\n        keys:\n          - [0.5]", 7, "[time, value]" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: position\n        keys:\n          - [0, [1]]", 7, "2 to 3 numbers" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: rotation\n        keys:\n          - [0, [1, 2]]", 7, "number of degrees" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: active\n        keys:\n          - [0, maybe]", 7, "true or false" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: color\n        keys:\n          - [0, purple]", 7, "a colour must be" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: sprite\n        keys:\n          - [0, nosuch]", 7, "unknown sprite 'nosuch'" },
        { "states:\n  A:\n    length: 1\n    tracks:\n      - property: anchoredPosition\n        keys:\n          - [0, [1, 2, 3]]", 7, "list of 2 numbers" },
        { "states:\n  A:\n    length: 1\n    events:\n      - { time: 3, method: Go }", 5, "outside" },
        { "states:\n  A:\n    length: 1\n    events:\n      - { time: 0 }", 5, "has no 'method'" },
        { "states:\n  A:\n    length: 1\n    events:\n      - { time: 0, method: \"Go now\" }", 5, "not a method name" },
        { "states:\n  A:\n    length: 1\n    events:\n      - { time: 0, method: Go, arg: [1] }", 5, "arg must be one" },
        { "states:\n  A: { length: 1 }\n  A: { length: 2 }", 3, "not valid YAML" },
        { "states:\n  A: { length: 1\n", 2, "not valid YAML" },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public void A_mistake_is_reported_with_its_file_and_line(string yaml, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => Parse(yaml, "Bad"));
        // One matching error is enough, so a row still passes if the same mistake causes further
        // errors. File, line and message must match in the same entry.
        Assert.Contains(e.errors, x => x.file == "animations/Bad.yaml" && x.line == line && x.message.Contains(message));
    }

    [Fact]
    public void Every_mistake_of_a_file_is_reported_at_once()
    {
        var e = Assert.Throws<ContentException>(() => Parse("""
            default: Missing
            states:
              A:
                length: 1
                end: Elsewhere
                tracks:
                  - { property: spin, keys: [[0, 1]] }
                events:
                  - { time: 9, method: Go }
            """, "Many"));
        // The lines are the missing default state (1), the unknown end (5), the unknown property
        // (7) and the event past the length (9). The list must match exactly, so an extra
        // follow-on error fails the test. Sorting leaves the order of the reports out of this
        // check.
        Assert.Equal(new[] { 1, 5, 7, 9 }, e.errors.Select(x => x.line).OrderBy(l => l));
        // The exception text opens with the error on the lowest line, in the form file:line:
        // message.
        Assert.StartsWith("animations/Many.yaml:1: ", e.Message);
    }
}
