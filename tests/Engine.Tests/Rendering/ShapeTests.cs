/*
 * Checks that a Shape attached to an object turns its primitive's name into a shared mesh and a
 * coloured material, or adds neither when the name is unknown.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class ShapeTests
{
    // A template names its shape; the names read as the enumeration's parse reads them, numbers and case included.
    [Theory]
    [InlineData("Cube", PrimitiveType.Cube)]
    [InlineData("Sphere", PrimitiveType.Sphere)]
    [InlineData("Cylinder", PrimitiveType.Cylinder)]
    [InlineData("Capsule", PrimitiveType.Capsule)]
    [InlineData("Plane", PrimitiveType.Plane)]
    [InlineData("Quad", PrimitiveType.Quad)]
    [InlineData("2", PrimitiveType.Cylinder)]
    [InlineData(" Plane", PrimitiveType.Plane)]
    [InlineData("cube", null)]
    [InlineData("Torus", null)]
    [InlineData("9", null)]
    public void A_shape_named_by_a_template_draws_that_shapes_shared_mesh_or_nothing(string primitive, PrimitiveType? drawn)
    {
        _ = new EngineHost(new ManualClock());
        var obj = new GameObject("shape");
        var shape = new Shape { Primitive = primitive, Color = new[] { 0.5f, 0.25f, 1f, 1f } };

        // The name and colour are set before attaching, because attaching is what creates the
        // filter and the renderer.
        obj.AttachComponent(shape);

        // The row with 9 matters because an enumeration parse accepts numbers that no member has,
        // so parsing alone would not turn it away. The lowercase row shows that case counts.
        if (drawn is not { } type)
        {
            Assert.Null(obj.GetComponent<MeshFilter>());
            Assert.Null(obj.GetComponent<MeshRenderer>());
            return;
        }
        Assert.Same(Primitives.SharedMesh(type), obj.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(Rgba.FromArray(shape.Color), obj.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }
}
