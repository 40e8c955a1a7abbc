/*
 * Drives the lockstep clock alone, with ScriptedDriver in place of the battle driver, so that a
 * test decides which frame attempts succeed and counts the calls that come back. One updateLogic
 * call stands for one engine frame: it adds the given time, attempts the frames that have come
 * due, then hands interpolation and speed scale to UpdateRender unless the battle stopped midway.
 * The clock advances the static GameLogicFrame and compares it with NetLogicFrame, so the fixture
 * sets both to 1 before and after each test.
 */
namespace Korvandel.Tests.core.lockstep;

/// <summary>A driver with a scripted frame gate that records what the clock asks of it.</summary>
internal sealed class ScriptedDriver : ILockStepDriver
{
    public Func<int, bool> gate = _ => true; // by attempt number, from 1
    /// <summary>
    /// Runs inside a successful attempt, before the clock gets the result, so a test can change the
    /// counters just before the success is counted.
    /// </summary>
    public Action? afterRun;
    public bool running = true;
    public int attempts, runs, relays, uploads, renders;
    public (float interpolation, int speedscale, bool logic) lastRender;

    public bool IsBattleRunning => running;
    public void RelayFrameOnHost() => relays++;

    public bool OnFrameLockLogic()
    {
        // Counted before the gate is asked, so that the first attempt has number 1.
        attempts++;
        bool ran = gate(attempts);
        if (ran)
        {
            runs++;
            afterRun?.Invoke();
        }
        return ran;
    }

    public void UpLoadNowFrameInput() => uploads++;

    public void UpdateRender(float interpolation, int speedscale, bool logicUpdated)
    {
        renders++;
        lastRender = (interpolation, speedscale, logicUpdated);
    }
}

public class LockStepLogicTests : IDisposable
{
    private readonly ScriptedDriver driver = new();
    private readonly LockStepLogic clock = new();

    public LockStepLogicTests()
    {
        GameLogic.GameLogicFrame = 1;
        GameLogic.NetLogicFrame = 1;
        clock.init();
        clock.m_callUnit = driver;
    }

    public void Dispose()
    {
        GameLogic.GameLogicFrame = 1;
        GameLogic.NetLogicFrame = 1;
    }

    [Fact]
    public void InitTakesTheFrameLength()
    {
        Assert.Equal(0.05f, clock.m_fFrameLen);
        Assert.Equal((5, 10, 1), (clock.m_MaxSpeed, clock.m_MaxFrameLen, clock.m_speedscale));
    }

    [Fact]
    public void AMissingBatchGrowsTheDelayByTheEngineFrameOncePerFrame()
    {
        driver.gate = _ => false;
        float[] dts = { 0.06f, 0.02f, 0.07f };
        float delay = 0;
        foreach (float dt in dts)
        {
            clock.updateLogic(dt);
            // The sum repeats the additions of the clock in the same order, so the floats can be
            // compared exactly.
            delay += dt;
            Assert.Equal(delay, clock.m_FrameDelay);
        }
        // A failure moves the due time up to the accumulated time, which ends the loop after one
        // attempt. The attempts happen at 0.06, 0.08 and 0.15 s, against due times of 0, 0.06 and
        // 0.08.
        Assert.Equal((3, 0), (driver.attempts, driver.runs));
        Assert.Equal(1, GameLogic.GameLogicFrame);
        Assert.Equal(0f, clock.m_fNextGameTime);
        Assert.Equal(0, driver.uploads);
        Assert.Equal(3, driver.relays); // the host relays at every attempt
    }

    [Fact]
    public void ASlowEngineFrameRunsAtMostSixAndTheRestLater()
    {
        clock.updateLogic(0.52f);
        // m_MaxSpeed is 5, yet six frames run: the limit allows one attempt more than its value,
        // which is also why 0 still allows one.
        Assert.Equal(6, driver.runs);
        Assert.Equal(7, GameLogic.GameLogicFrame);
        Assert.Equal(6, driver.uploads);
        Assert.Equal((6, true), (driver.lastRender.speedscale, driver.lastRender.logic));
        Assert.True(driver.lastRender.interpolation > 1f);
        // Six frames put the next due time at 0.30, so the value is (0.52 + 0.05 - 0.30) / 0.05 =
        // 5.4, above 1 because the clock is still behind.
        Assert.Equal((0.52f + 0.05f - clock.m_fNextGameTime) / 0.05f, driver.lastRender.interpolation);

        clock.updateLogic(0f);
        Assert.Equal(11, driver.runs); // due at 0, 0.05, ..., 0.50
        Assert.Equal(5, driver.lastRender.speedscale);
        // The next due time is now 0.55, which gives (0.57 - 0.55) / 0.05 = 0.4.
        Assert.InRange(driver.lastRender.interpolation, 0f, 1f);

        // No attempt: the speed scale keeps its value, the hand-off still runs.
        clock.updateLogic(0f);
        Assert.Equal(11, driver.runs);
        Assert.Equal((5, false), (driver.lastRender.speedscale, driver.lastRender.logic));
        Assert.Equal(3, driver.renders);
    }

    [Fact]
    public void SpeedScaleCountsFailedAttemptsAndAFailureRestartsTheCount()
    {
        clock.m_frameSuccCountWhenNotAllNetFrameRun = 4;
        driver.gate = n => n != 2;
        clock.updateLogic(1f);
        // Run, then fail: the delay takes the whole engine frame and due time is passed.
        Assert.Equal((2, 1), (driver.attempts, driver.runs));
        Assert.Equal(2, driver.lastRender.speedscale);
        Assert.Equal(1f, clock.m_FrameDelay);
        Assert.Equal(0f, clock.m_frameSuccCountWhenNotAllNetFrameRun);
    }

    /// <summary>
    /// With w frames waiting, one frame length is given back after every 20 / w + 1 successes, in
    /// integer division. Three waiting give 6 + 1, so the 7th success gives back and the 12th does
    /// not; eleven give 1 + 1, so the 2nd and the 4th do.
    /// </summary>
    public static TheoryData<int, int, float, float, float> GiveBackCases => new()
    {
        // waiting frames, counted successes, start delay -> delay, due-time shift, count
        { 3, 6, 0.2f, 0.2f, 0f },
        { 3, 7, 0.2f, 0.2f - 0.05f, 0f },
        { 3, 12, 0.2f, 0.2f - 0.05f, 0f },
        { 1, 21, 0.2f, 0.2f - 0.05f, 0f },
        { 11, 2, 0.2f, 0.2f - 0.05f, 0f },
        { 11, 4, 0.2f, 0.2f - 0.05f - 0.05f, 0f },
        { 21, 3, 0f, 0f, -0.15f }, // every success gives back; the delay never goes negative
        { 3, 7, 0.05f, 0.05f, -0.05f }, // delay not above a frame: the due time moves instead
    };

    [Theory]
    [MemberData(nameof(GiveBackCases))]
    public void WaitingFramesGiveTheDelayBack(int waiting, int successes, float delay, float expectedDelay, float shift)
    {
        clock.m_FrameDelay = delay;
        // Set again in every success, so the backlog stays the same size while GameLogicFrame
        // grows.
        driver.afterRun = () => GameLogic.NetLogicFrame = GameLogic.GameLogicFrame + waiting;
        clock.m_MaxSpeed = 0; // one attempt per engine frame
        // A full second per call keeps a frame due, as a success moves the due time by 0.05 s at
        // most, so each call adds one success.
        while (driver.runs < successes)
            clock.updateLogic(1f);

        Assert.Equal(expectedDelay, clock.m_FrameDelay, 1e-6f);
        Assert.Equal(successes * 0.05f + shift, clock.m_fNextGameTime, 1e-5f);
        Assert.True(clock.m_FrameDelay >= 0);
        // The integer division comes before the conversion to float, so 20 / 3 is 6. The count
        // starts over after q + 1 successes: 12 of them leave 12 % 7 = 5.
        float q = 20 / waiting;
        Assert.Equal(successes % (q + 1), clock.m_frameSuccCountWhenNotAllNetFrameRun);
    }

    [Fact]
    public void NoWaitingFramesLeaveTheCountAlone()
    {
        clock.m_frameSuccCountWhenNotAllNetFrameRun = 3;
        clock.updateLogic(0.01f);
        Assert.Equal(1, driver.runs);
        Assert.Equal(3f, clock.m_frameSuccCountWhenNotAllNetFrameRun);
    }

    [Fact]
    public void AStopInsideAnAttemptEndsTheEngineFrameAtOnce()
    {
        driver.gate = n =>
        {
            if (n == 2)
                driver.running = false; // the countdown stopped the battle
            return n != 2;
        };
        clock.updateLogic(1f);
        Assert.Equal(2, driver.attempts);
        Assert.Equal(2, driver.relays);
        Assert.Equal(0, driver.renders);
        // A failed attempt otherwise adds the engine frame to the delay, here 1 s. Zero shows that
        // the clock notices the stop before it handles the failure.
        Assert.Equal(0f, clock.m_FrameDelay);
    }
}
