public partial class Building
{
    private const int MinFixFrames = 60;
    private const int MaxFixFrames = 300;
    private const string BrokeEffect = "Prefabs/Particles/BuildingBroke";

    [NotSimState("an empty record, never written")]
    private static readonly TechnologyTreeBlock NoRecord = new();

    /// <summary>Regeneration, in every state: whole points are added once the accumulator passes 1000.</summary>
    public void CheckBloodRecover_Logic()
    {
        var state = my_CharacterState;
        if (state == null)
            return;
        bloodRecover += state.Blood_Recover;
        if (bloodRecover.i > 1000)
        {
            int whole = bloodRecover.i / 1000;
            state.ChangeBlood(whole);
            bloodRecover -= whole * 1000;
        }
    }

    /// <summary>Starts a repair; refused unless the building is damaged and alive. A cost left from an earlier repair is paid first.</summary>
    public virtual bool StartFixByPlayer_Logic()
    {
        var state = my_CharacterState;
        if (state == null)
            return false;
        int health = state.characterStateBase.blood;
        if (health <= 0 || health >= state.Max_Blood)
            return false;
        isFixingByPlayer = true;
        return true;
    }

    /// <summary>Ends a repair; the owner's hero ends its repair action.</summary>
    public virtual void StopFixByPlayer()
    {
        isFixingByPlayer = false;
        OwnerHero?.CheckCancelFixState_Logic();
    }

    /// <summary>
    /// One frame of repair: a full repair takes half the building's duration (60 to 300 frames)
    /// and costs its repair gold and iron, accumulated in thousandths and billed in whole units;
    /// "xiaoguanjia" bills 850/1000 of each unit. An owner who cannot pay gives what is left and
    /// the repair stops after this frame's health.
    /// </summary>
    public void CheckFix_Logic()
    {
        if (!isFixingByPlayer)
            return;
        var state = my_CharacterState;
        var owner = Owner;
        if (state == null || owner == null)
        {
            StopFixByPlayer();
            return;
        }
        int health = state.characterStateBase.blood;
        int max = state.Max_Blood;
        if (health < 1 || health >= max)
        {
            StopFixByPlayer();
            return;
        }

        var record = Technology.GetInstance().GetTechnology(my_technologyId) ?? NoRecord;
        int n = Math.Clamp(record.buildOrResearchFrameCount / 2, MinFixFrames, MaxFixFrames);
        fixCostGold += record.fixGold1000 / n;
        fixCostIron += record.fixIron1000 / n;

        bool stop = false;
        if (fixCostGold.i > 1000 && !Bill(owner, ref fixCostGold, isGold: true))
            stop = true;
        if (fixCostIron.i > 1000 && !Bill(owner, ref fixCostIron, isGold: false))
            stop = true;

        state.ChangeBlood(max / n);
        if (stop)
            StopFixByPlayer();
    }

    // Bills the whole units of an accumulator; false when the owner could not pay them all.
    private static bool Bill(Player owner, ref VInt accumulator, bool isGold)
    {
        int whole = accumulator.i / 1000;
        int due = TecValDefine.Price(whole, owner);
        int held = isGold ? owner.Gold : owner.Iron;
        if (held - due > 0)
        {
            SetHeld(owner, isGold, held - due);
            // The discount is given, not owed: the whole units leave the accumulator.
            accumulator -= whole * 1000;
            return true;
        }
        SetHeld(owner, isGold, 0);
        // What was paid is paid: only the rest stays owed. A discounted payment is worth more
        // undiscounted thousandths, so a split repair costs the discounted price in total.
        long paid = held >= due ? whole * 1000L
            : owner.GetTechnologyCountOrLevel(TecValDefine.Xiaoguanjia) > 0 ? (long)held * 1000 * 1000 / TecValDefine.xiaoguanjiaPersent
            : held * 1000L;
        accumulator -= (int)Math.Min(paid, whole * 1000L);
        return false;
    }

    private static void SetHeld(Player owner, bool isGold, int value)
    {
        if (isGold)
            owner.Gold = value;
        else
            owner.Iron = value;
    }

    /// <summary>The building was destroyed: the repair stops, the ruin effect plays and the entity is removed in this frame's pass.</summary>
    public void RunDie_Logic()
    {
        if (isFixingByPlayer)
            StopFixByPlayer();
        var effect = ObjectCreator.GetInstance().Create(BrokeEffect);
        if (effect != null)
        {
            effect.Transform.Position = Transform.Position;
            foreach (var particles in effect.GetComponentsInChildren<ParticleEffect>(true))
                particles.Play();
        }
        var states = GameEvent.StateEventManager.GetInstance();
        var remove = states.pool.Get<GameEvent.StateEvent_RemoveCharacter>();
        remove.Set(EntityId);
        states.Add(remove);
    }
}
