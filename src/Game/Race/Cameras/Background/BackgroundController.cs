/*
 * Builds the background once at scene start and then moves its tiles each frame. OnCreated sizes
 * the tile array and picks the shading type, which Build then applies to every tile copy and
 * lighting set before it passes the tile's ground line to the camera. OnFrame runs alongside
 * Build, so it skips tiles that are not there yet. The segments work out their own places from the
 * camera position, the tile count and their index.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Identifiers;

namespace Game.Race.Cameras.Background;

/// <summary>
/// The background scene's controller: lays out <see cref="TileCount"/> copies of the tile so they leapfrog
/// each other around the background camera, recolours the lighting sets for the selected ride's shading
/// type and sets the camera's ground line.
/// </summary>
public sealed class BackgroundController : Component
{
    [Serializable]
    public sealed class LightprobeShadingSettings
    {
        public ShadingType type;
        public Color color = Color.White;
        public Material? skybox;
    }

    [Serializable]
    public sealed class LightprobeSettings
    {
        public LightProbes? probe;
        public LightprobeShadingSettings[] shadingSettings = Array.Empty<LightprobeShadingSettings>();
    }

    public BackgroundSegment? BackgroundSegmentTemplate;
    public BackgroundCamera? BackgroundCamera;
    /// <summary>
    /// Read at creation to size the array and again each frame as the tiles' index step, so it must
    /// not change after creation or the tiles no longer cover a gapless row.
    /// </summary>
    public int TileCount = 3;
    public LightprobeSettings[] lightprobeSettings = Array.Empty<LightprobeSettings>();
    [NotCopied] public BackgroundSegment?[] backgroundInstances = Array.Empty<BackgroundSegment?>();
    [NotCopied] public ShadingType shadingType;

    protected override void OnCreated()
    {
        backgroundInstances = new BackgroundSegment?[Math.Max(0, TileCount)];
        shadingType = SelectedRideShading();
    }

    private static ShadingType SelectedRideShading()
    {
        // Falls back to the default shading when the data is not ready, as it also does below when
        // no ride skin is selected.
        if (!Game.Data.Manager.DataManager.IsCreated || GameController.DataSheet == null) return ShadingType.Default;
        var ride = GameController.PlayerData.RideSkinSelections.mainSelectedSkin?.identifier;
        return string.IsNullOrEmpty(ride) ? ShadingType.Default : GameController.DataSheet.Rides.GetOverrideMaterialForIdentfier(ride);
    }

    protected override IEnumerator? OnSceneStart() => Build();

    private IEnumerator Build()
    {
        yield return null;
        if (BackgroundSegmentTemplate != null)
        {
            for (int i = 0; i < backgroundInstances.Length; i++)
            {
                var copy = SceneObject.Instantiate(BackgroundSegmentTemplate.Object, Transform, false);
                copy.SetActive(true);
                var segment = copy.GetComponent<BackgroundSegment>();
                segment?.SetShadingType(shadingType);
                backgroundInstances[i] = segment;
                // Spreads the copying over frames, one tile each.
                yield return null;
            }
        }
        foreach (var settings in lightprobeSettings)
        {
            if (settings.probe == null) continue;
            // The first entry for the type wins; without one the set keeps its own colour and sky.
            var match = Array.Find(settings.shadingSettings, s => s.type == shadingType);
            if (match != null)
            {
                settings.probe.GlobalColor = match.color;
                settings.probe.Skybox = match.skybox;
            }
            // Needed after the assignments above, as changing a set's fields does not reach the
            // renderer by itself.
            settings.probe.UpdateProbes();
        }
        if (BackgroundCamera != null && BackgroundSegmentTemplate != null) BackgroundCamera.VerticalLimit = BackgroundSegmentTemplate.GroundCoord();
    }

    protected override void OnFrame()
    {
        if (BackgroundCamera == null) return;
        var camera = BackgroundCamera.Transform.LocalPosition;
        // With three tiles and the camera in the middle of tile place 4, tiles 0, 1 and 2 take
        // places 3, 5 and 4, one on each side of the camera and one under it.
        for (int i = 0; i < backgroundInstances.Length; i++) backgroundInstances[i]?.SetPosition(camera, TileCount, i);
    }
}
