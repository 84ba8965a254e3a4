/*
 * Builds a see-through yellow sphere as a child entity when the component starts in the editor,
 * sized by areaRadius at that moment; on other platforms Start returns early and the component
 * only carries its public fields.
 */
using Morvane.Engine.Rendering;

namespace Morvane.World;

/// <summary>A marker that map makers place; under the editor platform kind it shows as a yellow sphere.</summary>
public sealed class NavPoint : Component
{
    public const string SphereNode = "NavPoint Sphere";
    private const string TransparentShader = "Morvane/Lit Transparent";
    private static readonly Colour SphereColour = new(1, 1, 0, 0.6f);

    public float areaRadius = 1f;
    public int indexGrounp;

    protected override void Start()
    {
        if (Runtime.Platform != PlatformKind.Editor)
        {
            return;
        }

        var sphere = new Entity(SphereNode);
        // Without keeping the world position, the sphere's local placement counts from the marker,
        // so it sits on it.
        sphere.Transform.SetParent(Transform, worldPositionStays: false);
        var renderer = sphere.AddComponent<MeshRenderer>();
        renderer.Mesh = Shapes.Sphere(areaRadius);
        renderer.CastShadows = false;
        var material = new Material(TransparentShader) { RenderQueue = 3000 };
        material.SetColour(Material.MainColour, SphereColour);
        renderer.SharedMaterials = [material];
    }
}
