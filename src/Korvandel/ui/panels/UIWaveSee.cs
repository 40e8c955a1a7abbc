using System.Globalization;
using System.Numerics;

/// <summary>
/// The tower-defence panel of the next wave: a small countdown, or, once the shown player owns the assistant
/// "gaiya", a larger panel with the wave's first enemy kind turning in a 3-D view and its health, defence, speed
/// and regeneration. The HUD starts it at the first wave of a tower-defence battle. It only reads the simulation.
/// </summary>
public sealed class UIWaveSee : Behaviour
{
    public const string ViewTemplate = "Prefabs/UIHud/UIWaveSee";
    public const string NoTime = "------";
    private const int FramesPerSecond = 20;
    private const float PreviewDepth = -200;

    public Text? TextName, TextBlood, TextDefence, TextMove, TextHuixue, TextComment, TextTime;
    /// <summary>Parent of the 3-D preview, in front of the preview camera.</summary>
    public Transform? MdRoot;
    public GameObject? TD_WaveMap;
    public GameObject? TD_NextWave;
    public Text? TD_NextWaveText;
    public GameObject? preview;
    public EnemyTable? enemyTable;
    public PlayersData? players;
    public bool tdNextWaveIsShow;
    public bool needUpdateWaveInfo = true;
    public ViewImage? previewImage;

    private GameObject? view;
    private Camera? previewCamera;
    // The time text is written again only when the wave or the second changes, into a kept line that the
    // texts show without a string.
    private int shownWave = int.MinValue, shownSecond = int.MinValue;
    private const int TimeLength = 40;
    private readonly CharLine timeLine = new(TimeLength);

    protected override void Awake()
    {
        enemyTable = EnemyTable.GetInstance();
        players = PlayersData.GetInstance();
        view = HudPanel.Build(this, ViewTemplate);
        TD_NextWave ??= HudPanel.Find(view, "TD_NextWave");
        TD_NextWaveText ??= HudPanel.Find<Text>(view, "TD_NextWave/Text");
        HudPanel.Find<Button>(view, "TD_NextWave/ButtonHide")?.OnClick.AddListener(HideTDNEextWave);
        TD_WaveMap ??= HudPanel.Find(view, "TD_WaveMap");
        TextName ??= HudPanel.Find<Text>(view, "TD_WaveMap/TextName");
        TextBlood ??= HudPanel.Find<Text>(view, "TD_WaveMap/TextBlood");
        TextDefence ??= HudPanel.Find<Text>(view, "TD_WaveMap/TextDefence");
        TextMove ??= HudPanel.Find<Text>(view, "TD_WaveMap/TextMove");
        TextHuixue ??= HudPanel.Find<Text>(view, "TD_WaveMap/TextHuixue");
        TextComment ??= HudPanel.Find<Text>(view, "TD_WaveMap/TextComment");
        TextTime ??= HudPanel.Find<Text>(view, "TD_WaveMap/TextTime");
        previewImage ??= HudPanel.Find<ViewImage>(view, "TD_WaveMap/Preview");
        // The countdown is shown from characters: its texts' strings are made with the panel.
        TD_NextWaveText?.ReserveContent(TimeLength);
        TextTime?.ReserveContent(TimeLength);
        TD_NextWave?.SetActive(false);
        TD_WaveMap?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (previewCamera.IsAlive())
            Destroy(previewCamera.GameObject);
    }

    /// <summary>On tower-defence stages: the small panel shows and the panel keeps itself up to date.</summary>
    public void ShowTDNextWave()
    {
        if (GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.td)
            return;
        TD_NextWave?.SetActive(true);
        tdNextWaveIsShow = true;
    }

    /// <summary>The small panel's close button: hidden until the next wave shows it again.</summary>
    public void HideTDNEextWave()
    {
        TD_NextWave?.SetActive(false);
        tdNextWaveIsShow = false;
    }

    private Player? ShownPlayer =>
        GameData.WatchingPlayerId != 0 ? players?.GetPlayer(GameData.WatchingPlayerId) : players?.MyPlayer;

    protected override void Update()
    {
        if (previewCamera.IsAlive() && Camera.Main is { } main)
        {
            var c = main.Transform.Position;
            previewCamera.Transform.Position = new Vector3(c.X, PreviewDepth, c.Z);
        }
        if (!tdNextWaveIsShow || enemyTable == null)
            return;
        int d = enemyTable.GetNowWaveDelayFrame();
        var time = TimeChars(enemyTable.waveIndex + 1, d);
        if (ShownPlayer is { } player && player.GetTechnologyCountOrLevel(UIMap.Gaiya) > 0)
            GaiyaView(d, time);
        else
            NormalView(time);
    }

    /// <summary>
    /// The localised wave text with the wave number in place of each "{0}", then minutes and seconds of the delay
    /// ("------" for none): the panel's kept characters, good until the next call.
    /// </summary>
    public ReadOnlySpan<char> TimeChars(int wave, int delayFrames)
    {
        if (delayFrames == -1)
            return NoTime;
        int second = delayFrames / FramesPerSecond;
        if (wave == shownWave && second == shownSecond)
            return timeLine.Chars;
        shownWave = wave;
        shownSecond = second;
        var label = LanguageHelper.GetInstance().Get("TD_WAVE_TIME", true).AsSpan();
        timeLine.Clear();
        for (int at; (at = label.IndexOf(WaveMark, StringComparison.Ordinal)) >= 0; label = label[(at + WaveMark.Length)..])
            timeLine.Add(label[..at]).Add(wave);
        timeLine.Add(label).Add(delayFrames / 1200, "00").Add(":").Add(second % 60, "00");
        return timeLine.Chars;
    }

    private const string WaveMark = "{0}";

    private void NormalView(ReadOnlySpan<char> time)
    {
        SetActive(TD_NextWave, true);
        SetActive(TD_WaveMap, false);
        SetActive(preview, false);
        TD_NextWaveText?.SetContent(time);
    }

    private void GaiyaView(int d, ReadOnlySpan<char> time)
    {
        SetActive(TD_NextWave, false);
        if (d == -1)
        {
            if (TextTime != null)
                TextTime.content = NoTime;
            return;
        }
        if (d <= 0)
        {
            SetActive(TD_WaveMap, false);
            SetActive(preview, false);
            needUpdateWaveInfo = true;
            return;
        }
        if (needUpdateWaveInfo)
        {
            needUpdateWaveInfo = false;
            SetActive(TD_WaveMap, true);
            ShowKind(enemyTable!.GetNowWaveFirstEnemyInfo());
            SetActive(preview, true);
        }
        TextTime?.SetContent(time);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive() && go.ActiveSelf != active)
            go.SetActive(active);
    }

    private void ShowKind(EnemyAttribute? kind)
    {
        if (kind == null)
            return;
        var texts = LanguageHelper.GetInstance();
        if (TextName != null)
            TextName.content = texts.Get(kind.name, true);
        if (TextBlood != null)
            TextBlood.content = texts.Get("XUELIANG_W", true) + kind.max_blood.ToString(CultureInfo.InvariantCulture);
        if (TextDefence != null)
            TextDefence.content = texts.Get("FANGYU_W", true) + kind.defence.single.ToString("0.##", CultureInfo.InvariantCulture);
        if (TextMove != null)
            TextMove.content = texts.Get("YISU_W", true) + kind.moveSpeed.i.ToString(CultureInfo.InvariantCulture);
        if (TextHuixue != null)
            TextHuixue.content = texts.Get("HUIXUE_W", true) + (kind.blood_recover.i / 50f).ToString("0.##", CultureInfo.InvariantCulture) + texts.Get("PER_SEC", true);
        ShowPreview(kind);
    }

    // The kind's body under the preview root, in the UI layer that only the preview camera draws.
    private void ShowPreview(EnemyAttribute kind)
    {
        if (preview.IsAlive())
            Destroy(preview);
        preview = null;
        var root = PreviewRoot();
        var template = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(EnemyCreateManager.EnemyTemplateFolder + kind.usingTemplateId);
        if (root == null || template == null)
            return;
        preview = template.Instantiate(root);
        SetLayer(preview.Transform, Layers.UI);
        preview.Transform.LocalRotation = Rotations.FromEuler(0, 180, 0);
        var controller = preview.GetComponent<EnemyAnimationController>();
        if (controller?.myRenderer is { } body && body.IsAlive())
        {
            body.Material.SetColor(RenderMaterial.ColorProperty, kind.color);
            body.Material.SetInt(RenderMaterial.Hue, kind.hue);
        }
        controller?.Init();
        bool flying = preview.GetComponent<BaseObject>()?.isFlyCharacter == true;
        preview.Transform.LocalPosition = flying ? new Vector3(0, -0.7f, 0) : Vector3.Zero;
        if (flying)
            controller?.RunMoveAnim();
        else
            controller?.Idle_Rander();
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    // A camera that draws only the UI layer into the panel's picture, with the preview root in front of it. It
    // stays under the ground below the battle camera: enemies animate only near that camera.
    private Transform? PreviewRoot()
    {
        if (MdRoot.IsAlive())
            return MdRoot;
        var battle = BattleSceneControler.GetInstance().mainCamera;
        var main = battle.IsAlive() ? battle : Camera.Main;
        if (main != null)
            main.cullingMask &= ~(1 << Layers.UI);
        var rig = new GameObject("WavePreviewCamera") { Layer = Layers.UI };
        previewCamera = rig.AddComponent<Camera>();
        previewCamera.cullingMask = 1 << Layers.UI;
        previewCamera.depth = 10;
        previewCamera.fieldOfView = 35;
        previewCamera.background = new Color(0.08f, 0.1f, 0.14f, 1);
        var target = rig.AddComponent<CameraTarget>();
        target.width = 256;
        target.height = 256;
        if (previewImage != null)
            previewImage.source = target;
        MdRoot = new GameObject("MdRoot", rig.Transform) { Layer = Layers.UI }.Transform;
        MdRoot.LocalPosition = new Vector3(0, -0.8f, 5);
        return MdRoot;
    }
}
