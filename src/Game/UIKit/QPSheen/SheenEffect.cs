using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Composition;

namespace Game.UIKit.QPSheen;

/// <summary>The sheen material the content provides as every <see cref="SheenEffect"/>'s default; registered at set-up.</summary>
public sealed class SheenMaterialDefaults
{
    public SheenMaterialDefaults(UIMaterial defaultSheenMaterial) => DefaultSheenMaterial = defaultSheenMaterial;

    public UIMaterial DefaultSheenMaterial { get; }
}

/// <summary>
/// Gives its graphic an own copy of the sheen material and sends the sweep value to it when it changes;
/// a <c>TweenSheen</c> of an effects group animates the value.
/// </summary>
public sealed class SheenEffect : Component
{
    private const string SHADER_SHEENANIMATION = QPSheenHash.SHADER_SHEENANIMATION;

    /// <summary>The template to copy; left empty, the world's default (<see cref="SheenMaterialDefaults"/>) is taken when the copy is made.</summary>
    public UIMaterial? sheenMaterial;
    public Graphic? graphic;
    /// <summary>The sweep value, written by the sheen tween or set in the scene.</summary>
    public float SheenAnimationValue;
    private UIMaterial? instanceMaterial;
    private float oldSheenAnimationValue;
    private UIMaterial? cachedMaterialForRendering;

    public UIMaterial? MaterialForRendering => cachedMaterialForRendering ??= graphic?.MaterialForRendering;

    public void Init()
    {
        var template = sheenMaterial ??= GameRoot.Get<SheenMaterialDefaults>(Object.World).DefaultSheenMaterial;
        instanceMaterial = new UIMaterial(template) { Name = template.Name + " (Instance)" };
        graphic = GetComponent<Graphic>();
        if (graphic == null)
        {
            Log.Error("SheenEffect::Prerequisites for sheen effect are not met");
            return;
        }
        graphic.Material = instanceMaterial;
    }

    protected override void OnStarted()
    {
        if (instanceMaterial == null) Init();
    }

    protected override void OnFrame()
    {
        if (graphic == null || SheenAnimationValue == oldSheenAnimationValue) return;
        MaterialForRendering?.SetFloat(SHADER_SHEENANIMATION, SheenAnimationValue);
        oldSheenAnimationValue = SheenAnimationValue;
    }
}
