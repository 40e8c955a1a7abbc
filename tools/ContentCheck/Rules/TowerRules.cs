/*
 * Turns building rows and projectile templates into live objects and inspects their components,
 * adding each fault to the shared Report instead of stopping at the first. Check first walks the
 * building rows of the stages and hands each template to CheckTower, which passes the row's
 * numbers on to CheckRow. It then sends the projectile folder, and after that the Required list,
 * through CheckFlyTool. Both template methods instantiate a temporary object and destroy it in a
 * finally block, so early returns leave nothing behind.
 */
namespace ContentCheck.Rules;

/// <summary>
/// Towers and projectiles: every tower row's template carries a tower whose projectile, buff,
/// rectangle and sound exist, whose row fits its class (an attack interval of at least one frame,
/// which the tower's cycle counts up to; several targets for a multi-target tower, a wind-up
/// shorter than the interval); every projectile template flies (a positive
/// base move speed), draws a body and names an impact effect that exists; the bow's and the
/// four skills' projectiles exist with their classes.
/// </summary>
public sealed class TowerRules : IContentRule
{
    /// <summary>
    /// Ends in a slash because template names are appended to it directly; the folder listing in
    /// Check trims it off.
    /// </summary>
    public const string FlyToolFolder = "Prefabs/FlyTools/";

    /// <summary>The buffs the game knows, by their exact names.</summary>
    public static readonly string[] BuffIds = typeof(global::BuffIds).GetFields()
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    /// <summary>The projectiles the bow and the skills shoot, with the class each must carry.</summary>
    public static readonly (string Name, Type Class)[] Required =
    [
        ("CharacterArrowFlyTool", typeof(FlyToolCharacterArrow)),
        ("SkillFireArrowFlyTool", typeof(FlyToolSkill)),
        ("SkillIceArrowFlyTool", typeof(FlyToolSkill)),
        ("SkillBaozhajianArrowFlyTool", typeof(FlyToolSkill)),
        ("SkillShandianqiuArrowFlyTool", typeof(FlyToolSkill)),
    ];

    public void Check(ContentSet content, Report report)
    {
        // Several rows can share one template. Add returns true only for the first of them, so
        // faults of the template itself are reported once, while the row's numbers are checked for
        // each row.
        var checkedTemplates = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (stage, table, id, record) in content.BuildingRows())
        {
            // Without a template there is nothing to instantiate, so the row is passed over with
            // no report from this rule.
            if (!content.Exists(record.templateId, ".template.json"))
                continue;
            string where = $"{ContentSet.StageFolder(stage)}{TechnologyTable.TableName}.csv, row \"{id}\" (line {table.lines[id]})";
            // A row without a state entry arrives as null, which skips CheckRow but still lets the
            // template be checked.
            CheckTower(content, report, record.templateId, table.states.GetValueOrDefault(id), where, checkedTemplates.Add(record.templateId));
        }
        foreach (var path in content.Files(FlyToolFolder.TrimEnd('/'), ".template.json"))
            CheckFlyTool(content, report, path, null);
        // A required template that also lies in the folder has been through the full checks above;
        // passing its class limits this second visit to the class comparison.
        foreach (var (name, cls) in Required)
        {
            if (!content.Exists(FlyToolFolder + name, ".template.json"))
                report.Add("MissingTemplate", FlyToolFolder + name, $"the game shoots it ({cls.Name})");
            else
                CheckFlyTool(content, report, FlyToolFolder + name, cls);
        }
        // This path is used as it stands, without FlyToolFolder in front, and so is hitParticleId
        // in CheckFlyTool.
        if (!content.Exists(FlyToolCharacterArrow.ArrowHitEffect, ".template.json"))
            report.Add("MissingTemplate", FlyToolCharacterArrow.ArrowHitEffect, "the bow's arrows show it when they hit");
    }

    private static void CheckTower(ContentSet content, Report report, string path, CharacterStateData? row, string rowWhere, bool firstTime)
    {
        var template = content.Asset<ObjectTemplate>(path);
        if (template == null)
            return;
        var obj = template.Instantiate();
        try
        {
            // Building rows also cover buildings that do not attack as towers; those leave here
            // without a report.
            if (obj.GetComponent<Building>() is not Tower tower)
                return;
            string where = path + ".template.json";
            // Must come before the firstTime return: if two rows share a template and only the
            // second has an interval of 0, that second row still has to be reported.
            if (row != null)
                CheckRow(report, tower, obj.GetComponent<CharacterState>(), row, rowWhere);
            if (!firstTime)
                return;
            // An empty id means the tower names no projectile, which is allowed; the buff and clip
            // checks below treat empty text the same way.
            if (tower.flyToolTemplateId.Length > 0 && !content.Exists(FlyToolFolder + tower.flyToolTemplateId, ".template.json"))
                report.Add("MissingTemplate", where, $"flyToolTemplateId: no projectile \"{FlyToolFolder}{tower.flyToolTemplateId}\"");
            if (tower.buffId.Length > 0 && !BuffIds.Contains(tower.buffId, StringComparer.Ordinal))
                report.Add("UnknownBuff", where, $"buffId \"{tower.buffId}\" is none of {string.Join(", ", BuffIds)}");
            // Other tower classes get (1, 1), which passes the test below, so only these two can
            // be reported: sides of 300 and 0 fail, since both must be above 0.
            var rectangle = tower switch
            {
                Tower8001_to_8004 t => (t.attackRange_w100, t.attackRange_L100),
                Tower52001_to_52003 t => (t.attackRange_w100, t.attackRange_L100),
                _ => (1, 1),
            };
            if (rectangle.Item1 <= 0 || rectangle.Item2 <= 0)
                report.Add("EmptyRectangle", where, "an area tower hits inside attackRange_w100 x attackRange_L100, which must not be empty");
            if (tower is TowerHedan silo && silo.damageRange.i <= 0)
                report.Add("EmptyRectangle", where, "the silo's damageRange must be positive");
            var source = obj.GetComponent<AudioSource>();
            if (source != null && source.clipPath.Length > 0 && !content.Exists(source.clipPath, ".wav", ".ogg", ".mp3"))
                report.Add("MissingSound", where, $"no sound \"{source.clipPath}\"");
        }
        finally
        {
            EngineObject.Destroy(obj);
        }
    }

    /// <summary>
    /// Compares the row with the tower's class; state comes from the template and may be null,
    /// which skips the wind-up check.
    /// </summary>
    private static void CheckRow(Report report, Tower tower, CharacterState? state, CharacterStateData row, string where)
    {
        if (row.attackSpeed <= 0)
            report.Add("BadInterval", $"{where}, column 16 {TechnologyTable.Columns[16]}", $"a tower attacks each time its cycle counts up to its interval ({row.attackSpeed}): at least 1 frame");
        if (tower is TowerMultiAttack && row.attackCount < 2)
            report.Add("TowerRowMismatch", where, $"a multi-target tower ({tower.GetType().Name}) holds attackCount targets: {row.attackCount}");
        // The wind-up comes from the template and the interval from the row, so one template can
        // suit one row and fail another. With an interval of 20, a wind-up of 19 passes and 20 is
        // reported.
        if (tower is Tower53001_to_53002 && state != null && state.characterStateBase.attackHitFrame >= row.attackSpeed)
            report.Add("TowerRowMismatch", where, $"the wind-up ({state.characterStateBase.attackHitFrame} frames) must end before the interval ({row.attackSpeed})");
        // TowerHedan is exempt here; CheckTower tests its damageRange instead.
        if (tower is not TowerHedan && row.attackRange.i <= 0)
            report.Add("TowerRowMismatch", where, "a tower needs a positive attackRange");
    }

    /// <summary>
    /// A null required runs the full set of checks; a class given there ends the method after the
    /// type comparison.
    /// </summary>
    private static void CheckFlyTool(ContentSet content, Report report, string path, Type? required)
    {
        var template = content.Asset<ObjectTemplate>(path);
        if (template == null)
            return;
        string where = path + ".template.json";
        var obj = template.Instantiate();
        try
        {
            var flyTool = obj.GetComponent<FlyTool>();
            if (flyTool == null)
            {
                report.Add("NotAProjectile", where, "a projectile template carries a FlyTool");
                return;
            }
            if (required != null)
            {
                // The type must match exactly, so a subclass of the required class is reported
                // too.
                if (flyTool.GetType() != required)
                    report.Add("NotAProjectile", where, $"the game needs a {required.Name} here, not a {flyTool.GetType().Name}");
                return;
            }
            var state = obj.GetComponent<CharacterState>();
            // A missing CharacterState gets the same report as a speed of 0 or less, as neither
            // gives the projectile a step.
            if (state == null || state.characterStateBase.moveSpeed.i <= 0)
                report.Add("ProjectileNeverArrives", where, "the base move speed of its CharacterState is its step per logic frame and must be positive");
            if (obj.GetComponent<BaseObject>() == null)
                report.Add("TemplateWithoutEntityParts", where, "a projectile needs BaseObject");
            if (!flyTool.randerObject.IsAlive())
                report.Add("ProjectileWithoutBody", where, "randerObject names the drawn body");
            if (flyTool.hitParticleId.Length > 0 && !content.Exists(flyTool.hitParticleId, ".template.json"))
                report.Add("MissingTemplate", where, $"hitParticleId: no effect \"{flyTool.hitParticleId}\"");
            if (flyTool is FlyToolSkill skill && skill.skillBuffID.Length > 0 && !BuffIds.Contains(skill.skillBuffID, StringComparer.Ordinal))
                report.Add("UnknownBuff", where, $"skillBuffID \"{skill.skillBuffID}\" is none of {string.Join(", ", BuffIds)}");
        }
        finally
        {
            EngineObject.Destroy(obj);
        }
    }
}
