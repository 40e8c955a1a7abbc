namespace ContentCheck.Rules;

/// <summary>
/// The skill table of every stage: a row for each of the twelve skills, named by its skill
/// ("skill_" + the skill's name, so its description key is "com_skill_" + it), a stamina cost,
/// spins long enough to strike (they strike every fifth frame), transformations that last, and
/// the HUD's icon.
/// </summary>
public sealed class SkillRules : IContentRule
{
    private const int SpinHitEvery = 5;

    public void Check(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            var table = content.Table(stage, SkillData.TableName, SkillData.Read);
            if (table == null)
                continue;
            string where = ContentSet.StageFolder(stage) + SkillData.TableName + ".csv";
            foreach (var skill in Enum.GetValues<SkillId>())
            {
                if (!table.TryGetValue((int)skill, out var row))
                {
                    report.Add("MissingSkill", where, $"no row for skill {(int)skill} ({skill})");
                    continue;
                }
                string at = $"{where}, row \"{row.id}\"";
                if (row.nameKey != "skill_" + skill)
                    report.Add("BadSkillName", at, $"the name key is \"{row.nameKey}\", \"skill_{skill}\" expected");
                if (row.cost_tili <= 0)
                    report.Add("BadSkillCost", at, $"costs {row.cost_tili} stamina; a skill costs at least 1");
                if (!content.Exists(SkillData.IconFolder + row.iconName, ".png"))
                    report.Add("MissingSkillIcon", at, $"no icon \"{SkillData.IconFolder}{row.iconName}\"");
                bool spin = skill is SkillId.luanchuifengbao or SkillId.luanchuifengbao2;
                bool transformation = skill is SkillId.beihuazhishu or SkillId.beihuazhishu2;
                if ((spin && row.lastFrame < SpinHitEvery) || (transformation && row.lastFrame <= 0))
                    report.Add("BadSkillDuration", at, $"lasts {row.lastFrame} frames: a spin strikes every {SpinHitEvery}th, a transformation needs at least 1");
            }
        }
    }
}
