using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Screens.Menu.Effects;

/// <summary>
/// Shows the live particles of a particle system in screen space as UI images (one pooled image per particle
/// slot), for particle flights that run inside a canvas: the system itself simulates in the canvas's space.
/// </summary>
public sealed class UIParticleSprites : Component
{
    public ParticleSystem? pSystem;
    public Sprite? sprite;
    public Color colour = Color.White;
    /// <summary>The side of an image in canvas units at the particle's full size of 1.</summary>
    public float pixelsPerSize = 40f;

    private Particle[] particles = Array.Empty<Particle>();
    private Image[] images = Array.Empty<Image>();

    protected override void OnCreated()
    {
        if (pSystem == null) return;
        int count = Math.Max(1, Math.Min(pSystem.maxParticles, 64));
        particles = new Particle[count];
        images = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Particle" + i);
            obj.AddComponent<RectTransform>();
            obj.Transform.SetParent(Transform, false);
            var image = obj.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = colour;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            obj.SetActive(false);
            images[i] = image;
        }
    }

    protected override void OnLateFrame()
    {
        if (pSystem == null) return;
        int live = pSystem.GetParticles(particles);
        for (int i = 0; i < images.Length; i++)
        {
            var image = images[i];
            bool show = i < live;
            if (image.Object.ActiveSelf != show) image.Object.SetActive(show);
            if (!show) continue;
            ref var p = ref particles[i];
            var rect = (RectTransform)image.Transform;
            var position = pSystem.simulationSpace == ParticleSystemSimulationSpace.Local ? pSystem.Transform.TransformPoint(p.position) : p.position;
            rect.Position = position;
            float side = pSystem.GetCurrentSize(p) * pixelsPerSize;
            rect.SizeDelta = new Vector2(side, side);
        }
    }
}
