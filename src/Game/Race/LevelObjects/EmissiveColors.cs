/*
 * Sends the palette and its length to the shader through a property block set on the renderer.
 * This runs once on creation, so a later change to Colors shows only after another call to
 * UpdatePropoertyBlock.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.LevelObjects;

/// <summary>Hands a renderer's shader a palette of up to 16 emissive colours once, when created.</summary>
public sealed class EmissiveColors : Component
{
    public const int MIN_COLOR_COUNT = 1;
    public const int MAX_COLOR_COUNT = 16;

    public Renderer? Renderer;
    public Color[] Colors = new Color[MAX_COLOR_COUNT];
    [NotCopied] public MaterialPropertyBlock? mpb;

    private static readonly int colorsId = Shader.PropertyToID("_EmissiveColors");
    private static readonly int countId = Shader.PropertyToID("_EmissiveColorCount");

    protected override void OnCreated() => UpdatePropoertyBlock();

    public void UpdatePropoertyBlock()
    {
        if (Renderer == null) return;
        // An empty array still gives a count of 1 and sends one zero vector; 20 colours give 16,
        // dropping the last four.
        int count = Math.Clamp(Colors.Length, MIN_COLOR_COUNT, MAX_COLOR_COUNT);
        var vectors = new Vector4[count];
        for (int i = 0; i < count && i < Colors.Length; i++) vectors[i] = Colors[i].ToVector4();
        mpb ??= new MaterialPropertyBlock();
        // Reading the renderer's present block first carries its other properties through the
        // write-back.
        Renderer.GetPropertyBlock(mpb);
        mpb.SetVectorArray(colorsId, vectors);
        mpb.SetFloat(countId, count);
        Renderer.SetPropertyBlock(mpb);
    }
}
