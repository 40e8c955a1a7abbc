using System.Numerics;

/// <summary>The rendered-frame passes of the world widgets: badges, control widgets and health bars.</summary>
public sealed partial class UIWorldState
{
    private const float TechnologyRefreshSeconds = 0.2f;
    private const float BuildingRefreshSeconds = 0.1f;
    private const float CharacterRefreshSeconds = 0.1f;
    private const int Cells = CommonFunc.buildBlockU;
    private const int MapBlocks = CommonFunc.MapBlockU;

    protected override void Update()
    {
        if (!inited)
            return;
        float dt = Time.DeltaTime;
        t_WorldTechnologyState += dt;
        t_WorldBuildingState += dt;
        t_WorldCharacterState += dt;
        if (t_WorldTechnologyState > TechnologyRefreshSeconds)
        {
            t_WorldTechnologyState = 0;
            RefreshBadges();
        }
        if (t_WorldBuildingState > BuildingRefreshSeconds)
        {
            t_WorldBuildingState = 0;
            BuildingStatePass();
            foreach (var (_, widget) in Dic_WorldBuildingState)
                widget.CheckState();
            SortByZOneTime();
        }
        if (Input.GetMouseButtonDown0 && AnyRowOpen() && OnGround(Input.MousePosition))
            CloseOpenBuildingRow();
        CheckHealthBars();
        if (t_WorldCharacterState > CharacterRefreshSeconds || deleteWorldCharacterState.Count > 0)
        {
            t_WorldCharacterState = 0;
            HealthBarPass();
        }
    }

    private void RefreshBadges()
    {
        deleteWorldTechnologyStateCharacterIds.Clear();
        foreach (var (id, badge) in Dic_WorldTechnologyState)
        {
            if (!badge.CheckBind())
                deleteWorldTechnologyStateCharacterIds.Add(id);
        }
        foreach (var id in deleteWorldTechnologyStateCharacterIds)
            CancelBindWorldTechnologyState(id);
        deleteWorldTechnologyStateCharacterIds.Clear();
        foreach (var (_, badge) in Dic_WorldTechnologyState)
            badge.CheckState();
    }

    // Every bar follows its unit; a bar whose unit is gone or out of the window, or any bar without a centre, goes.
    private void CheckHealthBars()
    {
        var centre = Centre;
        var middle = centre != null ? ScenePosition(centre) : Vector3.Zero;
        foreach (var (id, bar) in Dic_WorldCharacterState)
        {
            var here = barTrail.Next();
            bool held = bar.CheckState();
            NoteBar(here, held ? bar : null);
            if (!held || centre == null || !InWindow(bar.Transform.Position, middle))
                deleteWorldCharacterState.Add(id);
        }
        barTrail.End();
    }

    // Where the last frame's pass found each bar's parts, in its order: the bars and their units lie spread through
    // memory, and the pass waits on their loads more than it works.
    private readonly CacheTrail barTrail = new(BarRoom, 4, 128, 128, 128, 128, 128, 128, 128);

    private static void NoteBar(Span<nint> here, UI_WorldCharacterState? bar)
    {
        if (here.IsEmpty)
            return;
        here.Clear();
        // Only a bar that just refreshed: its unit and parts are all there.
        if (bar?.characterState is not { } holder)
            return;
        here[0] = CacheHint.Address(bar);
        here[1] = CacheHint.Address(bar.Transform);
        here[2] = CacheHint.Address(bar.bindedCharacter);
        here[3] = CacheHint.Address(holder);
        here[4] = CacheHint.Address(holder.Transform);
        here[5] = CacheHint.Address(holder.characterStateBase);
        here[6] = bar.bloodBar == null ? 0 : CacheHint.Address(bar.bloodBar.Transform);
    }

    private bool InWindow(Vector3 p, Vector3 middle) =>
        MathF.Abs(p.X - middle.X) <= showUIDis_X && MathF.Abs(p.Z - middle.Z) <= showUIDis_Z;

    /// <summary>Drops the queued bars, then gives a bar to every living unit near the centre that has none.</summary>
    private void HealthBarPass()
    {
        foreach (var id in deleteWorldCharacterState)
            CancelWorldCharacterState(id);
        deleteWorldCharacterState.Clear();
        var centre = Centre;
        if (centre?.baseObject == null)
            return;
        var middle = ScenePosition(centre);
        var manager = CharacterManager.GetInstance();
        int b = CommonFunc.PositionToMapBlockIndex(centre.baseObject.logicPosition);
        int column = b % MapBlocks, row = b / MapBlocks;
        for (int c = column - seekWorldCharacterStateOffsetX; c <= column + seekWorldCharacterStateOffsetX; c++)
        {
            if (c < 0 || c >= MapBlocks)
                continue;
            for (int r = row - seekWorldCharacterStateOffsetY; r <= row + seekWorldCharacterStateOffsetY; r++)
            {
                if (r < 0 || r >= MapBlocks)
                    continue;
                int block = c + r * MapBlocks;
                for (var unit = manager.block_EnemyCharacters[block].listEnemys.First; unit != null; unit = unit.NextInBlock)
                {
                    if (!unit.isDead && !Dic_WorldCharacterState.ContainsKey(unit.id) && InWindow(ScenePosition(unit), middle))
                        BindWorldCharacterState(unit);
                }
                var players = manager.block_PlayerCharacters[block];
                for (int i = 0; i < players.Count; i++)
                {
                    var unit = players[i];
                    if (!unit.isDead && unit.baseObject is { canBeAttacked: true } && !Dic_WorldCharacterState.ContainsKey(unit.id) &&
                        InWindow(ScenePosition(unit), middle))
                        BindWorldCharacterState(unit);
                }
            }
        }
    }

    public void BindWorldCharacterState(Character character)
    {
        var bar = Take<UI_WorldCharacterState>(WorldCharacterStateTemplate, worldStateRoot);
        if (bar == null)
            return;
        if (!bar.Bind(character, worldCamera))
        {
            bar.Recycle();
            return;
        }
        bar.RefreshState();
        Dic_WorldCharacterState[character.id] = bar;
    }

    public void CancelWorldCharacterState(uint characterId)
    {
        if (!Dic_WorldCharacterState.Remove(characterId, out var bar))
            return;
        bar.CancelBind();
        bar.Recycle();
    }

    /// <summary>
    /// Keeps a control widget over each of the local player's buildings on the 3 x 3 build cells around the
    /// centre's cell (cut at the ends of its row), and drops the others.
    /// </summary>
    private void BuildingStatePass()
    {
        var centre = Centre;
        if (centre?.baseObject == null)
            return;
        int cell = CommonFunc.PositionToBuildBlockIndex(centre.baseObject.logicPosition);
        int rowStart = Cells * (cell / Cells), rowEnd = rowStart + Cells - 1;
        deleteWorldBuildingStateIndex.Clear();
        foreach (var (k, widget) in Dic_WorldBuildingState)
        {
            if (!widget.CheckBind() || !Near(cell, rowStart, rowEnd, k))
                deleteWorldBuildingStateIndex.Add(k);
        }
        foreach (var k in deleteWorldBuildingStateIndex)
            CancelBindWorldBuildingState(k);
        deleteWorldBuildingStateIndex.Clear();
        var manager = CharacterManager.GetInstance();
        for (int i = -1; i <= 1; i++)
        {
            if (cell + i < rowStart || cell + i > rowEnd)
                continue;
            for (int j = -1; j <= 1; j++)
            {
                int k = cell + i + Cells * j;
                if (k < 0 || k >= Cells * Cells || Dic_WorldBuildingState.ContainsKey(k))
                    continue;
                if (manager.TryGetBuildingByBlockIndex(k) is { } building && IsMine(building))
                    BindWorldBuildingState(k, building);
            }
        }
        // Outside build mode, with no row open, every widget shows: a walled-in hero can always reach his buildings.
        if (!UIWorldControl.BuildModeOn && !AnyRowOpen())
            ShowAllWorldBuildingStateUI();
    }

    private readonly List<UiHit> pointerHits = new();

    // Nothing of the interface under the pointer but the scene's drag overlay: the ground.
    private bool OnGround(Vector2 screen)
    {
        UiSystem.Raycast(screen, pointerHits);
        foreach (var hit in pointerHits)
        {
            if (hit.GameObject.GetComponent<PassableDragEventListener>() == null)
                return false;
        }
        return true;
    }

    private bool AnyRowOpen()
    {
        foreach (var (_, widget) in Dic_WorldBuildingState)
        {
            if (widget.isHandling)
                return true;
        }
        return false;
    }

    // One of the 3 x 3 cells around the centre's, the columns cut at the ends of the centre's row.
    private static bool Near(int cell, int rowStart, int rowEnd, int k)
    {
        for (int i = -1; i <= 1; i++)
        {
            if (cell + i < rowStart || cell + i > rowEnd)
                continue;
            for (int j = -1; j <= 1; j++)
            {
                if (k == cell + i + Cells * j)
                    return true;
            }
        }
        return false;
    }

    /// <summary>A control widget over a building on a cell, when the building allows one.</summary>
    public void BindWorldBuildingState(int cell, Character building)
    {
        if (building.building is not { canBeBindBuildingState: true })
            return;
        var widget = Take<UI_WorldBuildingState>(WorldBuildingStateTemplate, buildingStateRoot);
        if (widget == null)
            return;
        if (!widget.Bind(building, worldCamera))
        {
            widget.Recycle();
            return;
        }
        Dic_WorldBuildingState[cell] = widget;
    }

    /// <summary>
    /// One pass that draws the widget of the building one (else two) rows lower in z after, so over, the widget
    /// above it: a neighbour placed before moves to the widget's place among the root's children.
    /// </summary>
    private void SortByZOneTime()
    {
        foreach (var (k, widget) in Dic_WorldBuildingState)
        {
            UI_WorldBuildingState? below = null;
            if (k - Cells > 0)
                Dic_WorldBuildingState.TryGetValue(k - Cells, out below);
            if (below == null && k - 2 * Cells > 0)
                Dic_WorldBuildingState.TryGetValue(k - 2 * Cells, out below);
            if (below == null)
                continue;
            int at = widget.Transform.GetSiblingIndex();
            if (below.Transform.GetSiblingIndex() < at)
                below.Transform.SetSiblingIndex(at);
        }
    }
}
