// Placeholder until active skills land: every skill does nothing.

/// <summary>The twelve active skills of the heroes.</summary>
public sealed class SkillManager : Global.Singleton<SkillManager>
{
    public void Luanchuifengbao(Character caster) { }
    public void Beihuazhishu(Character caster) { }
    public void ZhiLiao(Character caster) { }
    public void Wudi(Character caster) { }
    public void Huoyanjian(Character caster) { }
    public void Bingjian(Character caster) { }
    public void Huifu(Character caster) { }
    public void Jipao(Character caster) { }
    public void Baozhajian(Character caster) { }
    public void Shandianqiu(Character caster) { }
    public void Luanchuifengbao2(Character caster) { }
    public void Beihuazhishu2(Character caster) { }
}
