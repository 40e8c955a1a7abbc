/// <summary>
/// The registry of every battle entity: look-ups by id, owner, main character and build cell,
/// the block grids the range queries walk, and recycling of removed records a frame late.
/// </summary>
public sealed class CharacterManager : Global.Singleton<CharacterManager>
{
    [SimState] public IdHandler objectIdHandler = new();
    [NotSimState("pooled bookkeeping")] public Pool_Event<Character> pool = new();
    [SimState] public readonly List<Character> lateRecycleCharacterCache_Manual = new();
    [SimState] public readonly List<Character> lateRecycleCharacterCache1 = new();
    [SimState] public readonly List<Character> lateRecycleCharacterCache2 = new();
    [SimState] public readonly Dictionary<uint, Character> dic_Characters = new();
    [SimState] public readonly Dictionary<ushort, Dictionary<uint, Character>> dic_PlayerCharacters = new();
    [NotSimState("fixed by the map block size")] public readonly int enemyCheckPlayerRangeOffset;
    [NotSimState("the registry indexed by map block, moved with every logic position")] public readonly CharacterBlockData[] block_EnemyCharacters = new CharacterBlockData[CommonFunc.MapBlockCount];
    [NotSimState("the registry indexed by map block, moved with every logic position")] public readonly List<Character>[] block_PlayerCharacters = new List<Character>[CommonFunc.MapBlockCount];

    /// <summary>
    /// How many player-side units have each block inside their neighbourhood. Every idle enemy
    /// reads its block's count every frame, so the counts lie side by side in one small array.
    /// </summary>
    [NotSimState("follows the player-side units' blocks")] public readonly int[] block_PlayerNearCount = new int[CommonFunc.MapBlockCount];
    [SimState] public readonly Dictionary<int, Character> dic_Buildings = new();
    [SimState] public readonly List<Character> list_Buildings = new();
    [SimState] public readonly List<Character> list_Buildings_CanAttack = new();
    [SimState] public readonly Dictionary<ushort, uint> dic_PlayerIdToCharacterId = new();

    [NotSimState("the frame-start hook")] private readonly Action showLogicPoses;
    [NotSimState("the after-late-update hook")] private readonly Action holdUnseenPoses;

    public CharacterManager()
    {
        // Integer ceiling: the ring width stays out of floating point.
        enemyCheckPlayerRangeOffset = (CommonFunc.MapBlockSize + 9999) / 10000;
        FillGrids();
        showLogicPoses = ShowLogicPoses;
        holdUnseenPoses = HoldUnseenPoses;
    }

    // Every block has room for a few units from the start: units walk into blocks all battle
    // long, and a block's first unit must not allocate in a logic frame.
    private void FillGrids()
    {
        for (int i = 0; i < CommonFunc.MapBlockCount; i++)
        {
            block_EnemyCharacters[i] = new CharacterBlockData();
            block_PlayerCharacters[i] = new List<Character>(4);
        }
        Array.Clear(block_PlayerNearCount);
    }

    /// <summary>Empties the registry for a new battle; entity ids start again at 1.</summary>
    public void Init()
    {
        objectIdHandler = new IdHandler();
        // Records recycled in the last battle carry its alive counts; a new battle starts on fresh ones.
        pool.Reset();
        lateRecycleCharacterCache_Manual.Clear();
        lateRecycleCharacterCache1.Clear();
        lateRecycleCharacterCache2.Clear();
        dic_Characters.Clear();
        dic_PlayerCharacters.Clear();
        dic_Buildings.Clear();
        list_Buildings.Clear();
        list_Buildings_CanAttack.Clear();
        dic_PlayerIdToCharacterId.Clear();
        shownPoses.Clear();
        FillGrids();

        // Before anything of a new engine frame runs, drawn poses go back to the logic ones.
        FrameLoop.RemoveHook(FrameHook.FrameStart, showLogicPoses);
        FrameLoop.AddHook(FrameHook.FrameStart, showLogicPoses);
        // Once the late updates have placed the camera, bodies it cannot see write no pose.
        FrameLoop.RemoveHook(FrameHook.AfterLateUpdate, holdUnseenPoses);
        FrameLoop.AddHook(FrameHook.AfterLateUpdate, holdUnseenPoses);
    }

    public uint GetNewId() => objectIdHandler.GetNewId();

    public void ReleaseId(uint id) => objectIdHandler.ReleaseId(id);

    private static bool InGrid(int block) => block >= 0 && block < CommonFunc.MapBlockCount;

    private static bool IsPlayerSide(CharacterSide side) => side == CharacterSide.My || side == CharacterSide.Friend;

    /// <summary>
    /// Room for <paramref name="more"/> entities beyond those there, each with up to
    /// <paramref name="logicsEach"/> per-frame parts: their records made ahead and the tables'
    /// capacity, so registering them allocates nothing. What the tables hold, and its order, stay as they were.
    /// </summary>
    public void Reserve(int more, int logicsEach)
    {
        pool.Reserve<Character>(more);
        dic_Characters.EnsureCapacity(dic_Characters.Count + more);
        shownPoses.EnsureCapacity(dic_Characters.Count + more);
        // A dawn removes a night's enemies in a few frames: each frame's removed records wait in one of these.
        lateRecycleCharacterCache1.EnsureCapacity(dic_Characters.Count + more);
        lateRecycleCharacterCache2.EnsureCapacity(dic_Characters.Count + more);
        LogicFrameUpdater.GetInstance().Reserve(more * logicsEach);
    }

    /// <summary>Registers a new entity standing at <paramref name="position"/>.</summary>
    public Character AddCharacter(CharacterSide side, GameObject sceneObject, VInt3 position, string templatePath, ushort belongPlayerId, string technologyId)
    {
        uint id = GetNewId();
        var baseObject = sceneObject.GetComponent<BaseObject>();
        var state = sceneObject.GetComponent<CharacterState>();
        if (baseObject != null)
        {
            baseObject.SetPosition(position, false, false);
            baseObject.characterId = id;
            baseObject.characterside = side;
        }
        if (state != null)
        {
            state.characterId = id;
            state.Belong_PlayerId = belongPlayerId;
            state.Init();
            state.characterStateUp.Reset();
            state.ClearStrengthenTechnology();
        }

        var c = pool.Get<Character>();
        c.Set(id, sceneObject, side, templatePath, belongPlayerId);
        dic_Characters[id] = c;
        if (belongPlayerId != 0)
        {
            if (!dic_PlayerCharacters.TryGetValue(belongPlayerId, out var owned))
            {
                owned = new Dictionary<uint, Character>();
                dic_PlayerCharacters[belongPlayerId] = owned;
            }
            owned[id] = c;
        }

        if (IsPlayerSide(side))
        {
            int block = CommonFunc.PositionToMapBlockIndex(position);
            if (InGrid(block))
            {
                block_PlayerCharacters[block].Add(c);
                AddEnemyPlauerCheckCount(block, 1);
                EnemyCreateManager.GetInstance().AddOrChangeBinder(c, block);
                c.blockIndex = block;
            }
            c.RefreshRadius(-1);
            FadeEnvironmentHelper.GetInstance().BindCheckeTransform(sceneObject.Transform);
        }
        else if (side == CharacterSide.Enemy)
        {
            int block = CommonFunc.PositionToMapBlockIndex(position);
            if (InGrid(block))
            {
                block_EnemyCharacters[block].listEnemys.Add(c);
                c.blockIndex = block;
            }
        }

        foreach (var logic in c.logics)
            logic.AddToControler();

        var building = c.building;
        if (building != null)
        {
            building.Init_Normal_Logic(c, technologyId);
            dic_Buildings[CommonFunc.PositionToBuildBlockIndex(position)] = c;
            list_Buildings.Add(c);
            if (baseObject == null || baseObject.canBeAttacked)
                list_Buildings_CanAttack.Add(c);
            Technology.GetInstance().FixBuildingCharacterState(technologyId, c);
            RecolourForOwner(building, belongPlayerId);
        }
        return c;
    }

    private readonly record struct RecolourKey(PixelTexture Source, PixelTexture? Mask, bool ByHue, int Hue, Color Color);

    // One recoloured texture per source, mask and colour: buildings of a kind and owner share it,
    // so placing buildings does not pile up textures.
    [NotSimState("drawn textures")] private readonly Dictionary<RecolourKey, PixelTexture> recoloured = new();

    /// <summary>Gives a building its owner's colour: a hue turn by player index, else a colour.</summary>
    private void RecolourForOwner(Building building, ushort owner)
    {
        int p = PlayersData.GetInstance().GetPlayerIndex(owner);
        var renderer = building.hueRenderer;
        if (p < 0 || !renderer.IsAlive())
            return;
        var material = renderer.Material;
        var source = material.GetBoundTexture(RenderMaterial.MainTex).Texture as PixelTexture ?? ReadBack(material.GetTexture(RenderMaterial.MainTex));
        if (source == null)
        {
            // A model of plain colours takes the owner's colour on the painted part itself.
            if (material.GetTexture(RenderMaterial.MainTex) == null)
                TintForOwner(building, renderer, p);
            return;
        }
        RecolourKey key;
        if (building._hue.Count > 0)
        {
            if (p < 1 || p > building._hue.Count)
                return;
            key = new RecolourKey(source, building.hueMask, true, building._hue[p - 1], default);
        }
        else if (p < building._color.Count)
        {
            key = new RecolourKey(source, building.hueMask, false, 0, building._color[p]);
        }
        else
        {
            return;
        }
        if (!recoloured.TryGetValue(key, out var texture))
        {
            texture = key.ByHue
                ? CommonFunc.ChangeTextureColorByHue(source, key.Hue, key.Mask)
                : CommonFunc.ChangeTextureColorByColor(source, key.Color, key.Mask);
            texture.Apply();
            recoloured[key] = texture;
        }
        material.SetTexture(RenderMaterial.MainTex, texture);
    }

    // The pixels of a texture read from a file, read back once per file.
    [NotSimState("drawn textures")] private readonly Dictionary<string, PixelTexture?> readBack = new(StringComparer.Ordinal);

    private PixelTexture? ReadBack(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (!readBack.TryGetValue(path, out var pixels))
        {
            pixels = CommonFunc.TextureToTexture2D(Resources.Load<Texture>(path));
            readBack[path] = pixels;
        }
        return pixels;
    }

    private static void TintForOwner(Building building, MeshRenderer renderer, int p)
    {
        if (building._hue.Count > 0)
        {
            if (p < 1 || p > building._hue.Count)
                return;
            var c = renderer.color;
            var (h, s, v) = HueShift.ToHsv(c.R, c.G, c.B);
            var (r, g, b) = HueShift.FromHsv((h + building._hue[p - 1]) % 360f, s, v);
            renderer.color = new Color(r, g, b, c.A);
        }
        else if (p < building._color.Count)
        {
            renderer.color = building._color[p];
        }
    }

    /// <summary>
    /// Unregisters and destroys an entity. Its record stays readable (dead, id 0) until the
    /// recycling step of the next logic frame, or of the frame <paramref name="manualDelayFrame"/> later.
    /// </summary>
    public bool RemoveCharacter(uint id, int manualDelayFrame)
    {
        if (!dic_Characters.Remove(id, out var c))
            return false;
        ReleaseId(id);
        if (c.Belong_PlayerId != 0 && dic_PlayerCharacters.TryGetValue(c.Belong_PlayerId, out var owned))
            owned.Remove(id);
        // The id comes back for another entity: a removed hero must not stay its player's main character.
        if (c.Belong_PlayerId != 0 && GetCharacterIdByPlayerId(c.Belong_PlayerId) == id)
            UnLinkPlayerId(c.Belong_PlayerId);

        // Out of the block the entity was entered in, wherever it stands now: an entity that
        // walked off the grid keeps its last block.
        int block = c.blockIndex;
        if (IsPlayerSide(c.characterSide))
        {
            if (InGrid(block))
            {
                block_PlayerCharacters[block].Remove(c);
                AddEnemyPlauerCheckCount(block, -1);
                EnemyCreateManager.GetInstance().RemoveBinder(c);
            }
            if (c.sceneObject != null)
                FadeEnvironmentHelper.GetInstance().UnBindCheckTransform(c.sceneObject.Transform);
        }
        else if (c.characterSide == CharacterSide.Enemy && InGrid(block))
        {
            block_EnemyCharacters[block].listEnemys.Remove(c);
        }

        var building = c.building;
        if (building != null)
        {
            if (building.buildingState == BuildState.Researching)
                building.CancelBuildOrResearch_Logic();
            // Work under way that raised a world count gives it back, once, however it ends.
            building.ReleaseWorldCount_Logic();
            building.ResetCollider_Logic();
            var baseObject = c.baseObject;
            if (baseObject != null)
            {
                // Two sites may share a cell: the cell is cleared only when it names this entity.
                int cell = CommonFunc.PositionToBuildBlockIndex(baseObject.logicPosition);
                if (dic_Buildings.TryGetValue(cell, out var onCell) && onCell == c)
                    dic_Buildings.Remove(cell);
            }
            list_Buildings.Remove(c);
            list_Buildings_CanAttack.Remove(c);
        }

        c.DestroyMe();
        LateRecycleCharacter(c, manualDelayFrame);
        return true;
    }

    public void LateRecycleCharacter(Character c, int manualDelayFrame)
    {
        if (manualDelayFrame != 0)
        {
            c.manualDelayFrame = manualDelayFrame;
            lateRecycleCharacterCache_Manual.Add(c);
        }
        else if ((GameLogic.GameLogicFrame & 1) != 0)
        {
            lateRecycleCharacterCache2.Add(c);
        }
        else
        {
            lateRecycleCharacterCache1.Add(c);
        }
    }

    /// <summary>
    /// The frame's recycling step: records removed during the previous frame go back to the pool,
    /// so nothing of the frame that removed them can see a record reused.
    /// </summary>
    public void RecycleCachedCharacter()
    {
        var manual = lateRecycleCharacterCache_Manual;
        int kept = 0;
        for (int i = 0; i < manual.Count; i++)
        {
            var c = manual[i];
            c.manualDelayFrame--;
            if (c.manualDelayFrame < 1)
                LateRecycleCharacter(c, 0);
            else
                manual[kept++] = c;
        }
        manual.RemoveRange(kept, manual.Count - kept);

        var due = (GameLogic.GameLogicFrame & 1) != 0 ? lateRecycleCharacterCache1 : lateRecycleCharacterCache2;
        for (int i = 0; i < due.Count; i++)
            pool.Recover(due[i]);
        due.Clear();
    }

    public Character? GetCharacter(uint id) => dic_Characters.TryGetValue(id, out var c) ? c : null;

    public Dictionary<uint, Character> GetAllCharacters() => dic_Characters;

    public void LinePlayerIdToCharacterId(ushort playerId, uint characterId) => dic_PlayerIdToCharacterId[playerId] = characterId;

    public void UnLinkPlayerId(ushort playerId) => dic_PlayerIdToCharacterId.Remove(playerId);

    public uint GetCharacterIdByPlayerId(ushort playerId) =>
        dic_PlayerIdToCharacterId.TryGetValue(playerId, out var id) ? id : 0;

    public Character? GetPlayerCharacterByPlayerId(ushort playerId)
    {
        uint id = GetCharacterIdByPlayerId(playerId);
        return id == 0 ? null : GetCharacter(id);
    }

    public Character? TryGetBuildingByBlockIndex(int cell) => dic_Buildings.TryGetValue(cell, out var c) ? c : null;

    public void UpdateBlockCharacter(uint id)
    {
        var c = GetCharacter(id);
        if (c != null)
            UpdateBlockCharacter(c);
    }

    /// <summary>Moves an entity into the grid block of its current logic position.</summary>
    public void UpdateBlockCharacter(Character c)
    {
        var baseObject = c.baseObject;
        if (baseObject == null)
            return;
        int b = CommonFunc.PositionToMapBlockIndex(baseObject.logicPosition);
        if (b == c.blockIndex || !InGrid(b))
            return;
        int old = c.blockIndex;
        if (IsPlayerSide(c.characterSide))
        {
            EnemyCreateManager.GetInstance().AddOrChangeBinder(c, b);
            if (InGrid(old))
            {
                block_PlayerCharacters[old].Remove(c);
                AddEnemyPlauerCheckCount(old, -1);
            }
            block_PlayerCharacters[b].Add(c);
            AddEnemyPlauerCheckCount(b, 1);
            c.blockIndex = b;
        }
        else if (c.characterSide == CharacterSide.Enemy)
        {
            if (InGrid(old))
                block_EnemyCharacters[old].listEnemys.Remove(c);
            block_EnemyCharacters[b].listEnemys.Add(c);
            c.blockIndex = b;
        }
    }

    /// <summary>Adds to the player-side count of every block within the ring around a block, cut at row ends.</summary>
    public void AddEnemyPlauerCheckCount(int block, int count)
    {
        var ring = new CommonFunc.BlockRing(block, enemyCheckPlayerRangeOffset);
        for (int b = ring.First(); b >= 0; b = ring.Next())
            block_PlayerNearCount[b] += count;
    }

    /// <summary>Recomputes every unit of a player after its global bonuses changed.</summary>
    public void UpdateAllPlayerCharactersState(ushort playerId)
    {
        if (!dic_PlayerCharacters.TryGetValue(playerId, out var owned))
            return;
        foreach (var pair in owned)
            pair.Value.characterState?.UpdateAll();
    }

    // The entities drawn off their logic pose by the last render pass: only these have a pose to put back.
    [NotSimState("the entities the render pass moved")] private readonly List<BaseObject> shownPoses = new();

    /// <summary>Once per rendered frame: draws every entity between its last two logic poses.</summary>
    public void UpdateRender(float interpolation, int speedScale)
    {
        shownPoses.Clear();
        foreach (var pair in dic_Characters)
        {
            var baseObject = pair.Value.baseObject;
            if (baseObject != null && baseObject.UpdateRender(interpolation, speedScale))
                shownPoses.Add(baseObject);
        }
    }

    /// <summary>Puts every drawn entity back on its logic pose, so logic never reads a drawn one.</summary>
    public void ShowLogicPoses()
    {
        var shown = shownPoses;
        for (int i = 0; i < shown.Count; i++)
            shown[i].ShowLogicPose();
        shown.Clear();
    }

    /// <summary>
    /// Once per frame after the late updates: an enemy's body out of the main camera's view writes no pose until it
    /// comes into view (with no main camera nothing is drawn, and nothing changes).
    /// </summary>
    public void HoldUnseenPoses()
    {
        var camera = Camera.Main;
        if (camera == null)
            return;
        var view = new UnitView(camera);
        foreach (var pair in dic_Characters)
        {
            var c = pair.Value;
            if (c.characterSide == CharacterSide.Enemy && c.componentTool?.animationControler is EnemyAnimationController body)
                body.HoldPoseUnseen(view);
        }
    }

    /// <summary>A digest of every entity's id, position and heading, for comparing peers by hand.</summary>
    public string MakeCharacterHash()
    {
        var text = new System.Text.StringBuilder();
        foreach (var pair in dic_Characters)
        {
            var baseObject = pair.Value.baseObject;
            text.Append(GameLogic.GameLogicFrame).Append(pair.Key);
            if (baseObject != null)
                text.Append(baseObject.logicPosition.ToString()).Append(baseObject.vf_radianXZ.ToString());
        }
        return MyNetWork.MessageHandler.GetMD5Hash(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
    }
}
