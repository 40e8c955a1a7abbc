/// <summary>
/// Per-logic-frame budgets that keep explosions and one-shot sounds from piling up when many hits land in
/// one frame: at most three explosions, three unnamed sounds, and per sound name as many plays as the caller
/// allows. The counters are cleared once in every logic frame. They decide only what is shown and heard: no
/// answer ever reaches the game state.
/// </summary>
public sealed class GameEffectCounter : Global.Singleton<GameEffectCounter>
{
    [NotSimState("a budget of drawn effects")] public int max_ParticleBoom = 3;
    [NotSimState("a budget of played sounds")] public int max_AudioOneShotCountPerLogicFrame = 3;

    /// <summary>Explosion effects granted in this logic frame.</summary>
    [NotSimState("a budget of drawn effects")] public int particleBoom;

    /// <summary>Unnamed one-shot sounds granted in this logic frame.</summary>
    [NotSimState("a budget of played sounds")] public int audioOneShotCountPerLogicFrame = 1;

    /// <summary>Plays asked for per sound name in this logic frame, granted or not.</summary>
    // Room for more names than a frame asks for, so a sound first heard in a busy frame takes no new storage.
    [NotSimState("a budget of played sounds")] public readonly Dictionary<string, int> dic_SoundCount = new(32, StringComparer.Ordinal);

    /// <summary>Whether one more explosion may start in this logic frame; a granted one is counted.</summary>
    public bool CheckRunParticleBoom()
    {
        if (particleBoom >= max_ParticleBoom)
            return false;
        particleBoom++;
        return true;
    }

    /// <summary>
    /// Whether one more one-shot sound of that name may play in this logic frame: fewer than
    /// <paramref name="maxCount"/> asked for under the name so far (every ask counts). An empty name
    /// shares the unnamed budget.
    /// </summary>
    public bool CheckRunPlayOneshotAudio(string? name, int maxCount)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (audioOneShotCountPerLogicFrame >= max_AudioOneShotCountPerLogicFrame)
                return false;
            audioOneShotCountPerLogicFrame++;
            return true;
        }
        dic_SoundCount.TryGetValue(name, out int asked);
        dic_SoundCount[name] = asked + 1;
        return asked < maxCount;
    }

    public void ResetParticleBoomCount() => particleBoom = 0;

    public void ResetOneShotCountPerLogicFrame()
    {
        audioOneShotCountPerLogicFrame = 0;
        // A cleared table keeps its room: the same names next frame allocate nothing.
        dic_SoundCount.Clear();
    }

    /// <summary>Clears every budget; run once in every logic frame.</summary>
    public void ResetAll()
    {
        ResetParticleBoomCount();
        ResetOneShotCountPerLogicFrame();
    }
}
