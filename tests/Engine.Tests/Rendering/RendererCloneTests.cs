/*
 * Checks that instantiating a parent gives the copied child renderer the same shared material
 * objects as its source, while reading Material on the copy makes a new one and leaves the source
 * alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RendererCloneTests
{
    [Fact]
    public void ACopiedObjectDrawsWithTheSameSharedMaterialsAndMakesItsOwnCopies()
    {
        using var host = new TestHost();
        var red = new Material(Shader.Lit) { color = Color.Red };
        var blue = new Material(Shader.Unlit) { color = Color.Blue };
        var original = TestScene.AddMesh("Original", TestScene.Cube(), Vector3.Zero, red);
        original.SharedMaterials = new Material?[] { red, blue };
        var parent = new SceneObject("Parent");
        original.Transform.SetParent(parent.Transform, false);

        var copy = SceneObject.Instantiate(parent).GetComponentInChildren<MeshRenderer>()!;
        // The shared list is compared before Material is read, because that read gives the
        // renderer its own instance.
        Assert.Equal(new Material?[] { red, blue }, copy.SharedMaterials);
        // The copy's own materials are new copies; the original keeps the shared ones.
        Assert.NotSame(red, copy.Material);
        Assert.Same(red, original.SharedMaterial);
    }
}
