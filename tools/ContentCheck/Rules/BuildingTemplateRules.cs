/*
 * Instantiates the templates named by building rows and tests the finished objects rather than
 * their JSON text. Check collects the template paths, CheckTemplate makes an object from each and
 * looks at its components, and CheckCollider measures its footprint. Findings go to the shared
 * Report: a missing template is filed under the table cell that names it, a faulty one under the
 * template's own file.
 */
namespace ContentCheck.Rules;

/// <summary>
/// The object template of every building row (column 1) exists and makes a building: a
/// building component with a model, a blocking collider whose footprint keeps the neighbouring
/// build cells free; a wall carries its gate piece "wall"; the construction site is a site.
/// </summary>
public sealed class BuildingTemplateRules : IContentRule
{
    /// <summary>
    /// The limit is inclusive and applies to x and z separately: 1.9 passes, 2.0 is reported.
    /// </summary>
    public const float MaxFootprint = 1.9f;
    private const string GateChild = "wall";

    public void Check(ContentSet content, Report report)
    {
        // Rows and stages may share a template. This set lets each existing path be instantiated
        // once, so a shared fault is reported once, while a missing path is reported for each row
        // that names it.
        var checkedPaths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (stage, table, id, record) in content.BuildingRows())
        {
            string where = $"{ContentSet.StageFolder(stage)}{TechnologyTable.TableName}.csv, row \"{id}\" (line {table.lines[id]}), column 1 template";
            if (!content.Exists(record.templateId, ".template.json"))
            {
                report.Add("MissingTemplate", where, $"no object template \"{record.templateId}\"");
                continue;
            }
            if (checkedPaths.Add(record.templateId))
                CheckTemplate(content, report, record.templateId, id == BuildingOnBuild.TechnologyId);
        }
        // Construction needs this template even when no row names it. If the loop has met it
        // already, Add returns false and it is not checked again.
        if (!content.Exists(BuildingOnBuild.TemplatePath, ".template.json"))
            report.Add("MissingTemplate", BuildingOnBuild.TemplatePath, "the construction site's template is needed to build anything");
        else if (checkedPaths.Add(BuildingOnBuild.TemplatePath))
            CheckTemplate(content, report, BuildingOnBuild.TemplatePath, isSite: true);
    }

    private static void CheckTemplate(ContentSet content, Report report, string path, bool isSite)
    {
        var template = content.Asset<ObjectTemplate>(path);
        if (template == null)
            return;
        string where = path + ".template.json";
        var obj = template.Instantiate();
        // The missing-component branch returns early, so the destruction sits in finally and also
        // runs on that path.
        try
        {
            var building = obj.GetComponent<Building>();
            if (building == null)
            {
                report.Add("TemplateWithoutBuilding", where, "a building template carries a Building component");
                return;
            }
            if (isSite && building is not BuildingOnBuild)
                report.Add("SiteTemplateWrong", where, "the construction site carries BuildingOnBuild");
            if (!building.buildingModel.IsAlive())
                report.Add("TemplateWithoutModel", where, "buildingModel names the model");
            if (obj.GetComponent<BaseObject>() == null || obj.GetComponent<CharacterState>() == null)
                report.Add("TemplateWithoutEntityParts", where, "a building needs BaseObject and CharacterState");
            CheckCollider(obj, report, where);
            // The gate is tested just on objects that carry BuildingWall; other buildings pass
            // without one.
            if (obj.GetComponent<BuildingWall>() is { } wall && !wall.wallTransform.IsAlive())
                report.Add("WallWithoutGate", where, $"a wall moves its child \"{GateChild}\"");
        }
        finally
        {
            EngineObject.Destroy(obj);
        }
    }

    private static void CheckCollider(GameObject obj, Report report, string where)
    {
        if (obj.GetComponent<VCollider>() == null)
        {
            report.Add("TemplateWithoutCollider", where, "a building blocks with a VCollider");
            return;
        }
        // The first shape found decides, in the order box, sphere, capsule. Round shapes count
        // with their diameter: a radius of 1 gives 2 x 2 and is reported, a radius of 0.95 gives
        // 1.9 and passes.
        float x, z;
        if (obj.GetComponent<BoxCollider>() is { } box)
            (x, z) = (box.size.X, box.size.Z);
        else if (obj.GetComponent<SphereCollider>() is { } sphere)
            (x, z) = (2 * sphere.radius, 2 * sphere.radius);
        else if (obj.GetComponent<CapsuleCollider>() is { } capsule)
            (x, z) = (2 * capsule.radius, 2 * capsule.radius);
        else
        {
            report.Add("TemplateWithoutCollider", where, "the VCollider needs a box, sphere or capsule");
            return;
        }
        if (x > MaxFootprint || z > MaxFootprint)
            report.Add("FootprintTooLarge", where, $"{x} x {z} units covers the neighbouring build cells (at most {MaxFootprint})");
    }
}
