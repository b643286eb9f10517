using System.Collections;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

public class SequenceTests
{
    sealed class Runner : Component
    {
        public List<string> log = new();

        public IEnumerator Waits(string id, float seconds)
        {
            log.Add($"{id} begin {Time.frameCount}");
            yield return new WaitForSeconds(seconds);
            log.Add($"{id} end {Time.frameCount}");
        }

        public IEnumerator NextFrame()
        {
            log.Add($"before {Time.frameCount}");
            yield return null;
            log.Add($"after {Time.frameCount}");
        }

        public int calls;
        void Counted() => calls++;
    }

    static (TestHost t, Runner r) Make()
    {
        Runner? r = null;
        var t = TestHost.With(s => r = s.CreateObject("R").AddComponent<Runner>());
        t.Frames(1);
        return (t, r!);
    }

    [Fact]
    public void RunsAtOnceToTheFirstWait()
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.NextFrame());
        Assert.Equal(new[] { "before 1" }, r.log);
        t.Frames(1);
        Assert.Equal(new[] { "before 1", "after 2" }, r.log);
    }

    [Theory]
    [InlineData(0.5f, 31)]   // started in frame 1 at t=1/60: resumes at the first frame with t >= 0.5167
    [InlineData(1f / 60f, 2)]
    [InlineData(0f, 2)]      // zero or less: next frame
    [InlineData(-1f, 2)]
    public void WaitResumesAtTheFirstFrameAtLeastThatMuchLater(float seconds, int endFrame)
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Waits("w", seconds));
        t.Frames(40);
        Assert.Equal($"w end {endFrame}", r.log[1]);
    }

    [Fact]
    public void WaitsStandStillAtTimeScaleZero_OneFrameWaitsDoNot()
    {
        var (t, r) = Make();
        using var _ = t;
        t.host.time.timeScale = 0;
        r.StartCoroutine(r.Waits("w", 0.1f));
        r.StartCoroutine(r.NextFrame());
        t.Frames(30);
        Assert.Equal(0f, t.host.time.deltaTime);
        Assert.DoesNotContain(r.log, l => l.StartsWith("w end"));
        Assert.Contains("after 2", r.log);
        t.host.time.timeScale = 1;
        t.Frames(7);
        Assert.Contains(r.log, l => l.StartsWith("w end"));
    }

    [Fact]
    public void EachStartIsItsOwnCopy_AndAHandleStopsOnlyThatOne()
    {
        var (t, r) = Make();
        using var _ = t;
        var a = r.StartCoroutine(r.Waits("a", 0.1f));
        r.StartCoroutine(r.Waits("b", 0.1f));
        r.StopCoroutine(a);
        t.Frames(10);
        Assert.True(a!.finished);
        Assert.Contains(r.log, l => l.StartsWith("b end"));
        Assert.DoesNotContain(r.log, l => l.StartsWith("a end"));
    }

    [Fact]
    public void SwitchingTheObjectOffEndsItsSequencesForGood()
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Waits("w", 0.05f));
        r.sceneObject.SetActive(false);
        t.Frames(2);
        r.sceneObject.SetActive(true);
        t.Frames(10);
        Assert.Equal(new[] { "w begin 1" }, r.log);
    }

    [Fact]
    public void StartingOnASwitchedOffObjectWarnsAndDoesNothing()
    {
        var (t, r) = Make();
        using var _ = t;
        r.sceneObject.SetActive(false);
        Assert.Null(r.StartCoroutine(r.Waits("w", 0)));
        Assert.Empty(r.log);
        Assert.Contains(t.host.log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("switched off"));
    }

    [Fact]
    public void SwitchingTheComponentOffKeepsSequencesAndDelayedCalls()
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Waits("w", 0.05f));
        r.Invoke("Counted", 0.05f);
        r.enabled = false;
        t.Frames(5);
        Assert.Contains(r.log, l => l.StartsWith("w end"));
        Assert.Equal(1, r.calls);
    }

    [Fact]
    public void DelayedCallsReachPrivateMethods_SurviveSwitchOff_DieWithTheObject()
    {
        var (t, r) = Make();
        using var _ = t;
        r.Invoke("Counted", 0.1f);
        r.sceneObject.SetActive(false);
        t.Frames(7);
        Assert.Equal(1, r.calls);

        r.sceneObject.SetActive(true);
        r.Invoke("Counted", 0.1f);
        r.Destroy(r.sceneObject);
        t.Frames(10);
        Assert.Equal(1, r.calls);
    }

    [Fact]
    public void UnknownDelayedCallIsAContentErrorLoggedOnce()
    {
        var (t, r) = Make();
        using var _ = t;
        r.Invoke("NoSuchMethod", 0.1f);
        r.Invoke("NoSuchMethod", 0.2f);
        t.Frames(20);
        Assert.Single(t.host.log.Entries, e => e.level == LogLevel.Error && e.message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void DestroyingTheObjectEndsItsSequences()
    {
        var (t, r) = Make();
        using var _ = t;
        var h = r.StartCoroutine(r.Waits("w", 0.05f));
        r.Destroy(r.sceneObject);
        t.Frames(10);
        Assert.True(h!.finished);
        Assert.Single(r.log);
    }
}
