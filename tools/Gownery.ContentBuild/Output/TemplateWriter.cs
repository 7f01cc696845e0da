/*
 * Builds the YAML text for the item templates, with one child per layer and a SpriteRenderer on
 * each. Backgrounds are left out and items are sorted by index, so the order they arrive in does
 * not change the text; layers keep the order they were given.
 */
using System.Text;
using Gownery.ContentBuild.Looks;

namespace Gownery.ContentBuild.Output;

/// <summary>Writes the item look templates (one per non-background item) as a template file.</summary>
internal static class TemplateWriter
{
    public static string Write(IEnumerable<ExpandedItem> items)
    {
        var sb = new StringBuilder();
        sb.Append("# Written by the content build from content/art/wardrobe/looks/*.yaml: edit those, not this.\n");
        var garments = items.Where(i => !i.Entry.IsBackground).OrderBy(i => i.Entry.Index).ToList();
        // A bare "templates:" would read as null in YAML, so an empty set is written as an
        // explicit empty map.
        if (garments.Count == 0) return sb.Append("templates: {}\n").ToString();
        sb.Append("templates:\n");
        foreach (var item in garments)
        {
            string name = item.Entry.ResourceName;
            sb.Append("  ").Append(name).Append(":\n");
            sb.Append("    name: ").Append(name).Append('\n');
            sb.Append("    children:\n");
            foreach (var layer in item.Layers)
            {
                sb.Append("      - name: ").Append(layer.Name).Append('\n');
                sb.Append("        components: [ { SpriteRenderer: { Sprite: \"").Append(layer.Sprite)
                  .Append("\", Order: ").Append(layer.Order).Append(" } } ]\n");
            }
        }
        return sb.ToString();
    }
}
