/*
 * Checks identifiers resolved through the engine and the components that write to engine-wide
 * state: the shader time vector, the time step and the shared texture animation. That state is
 * static, so the tests read a starting value or check that it is restored, and they step a fixed
 * frame length to make the results exact.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Helpers;
using Game.Core.Singletons;

namespace Game.Tests.Core;

public class EngineIdTests
{
    [Fact]
    public void LayersResolveOnceAndFormTheRideGroundMask()
    {
        using var host = new GameTestHost();
        Assert.Equal(Layers.NameToLayer("Track"), KelvanZorraHash.LAYER_TRACK);
        // The shifts below need indices from 0 up. C# masks the shift count, so 1 << -1 would
        // quietly set bit 31 instead of failing.
        Assert.True(KelvanZorraHash.LAYER_OBSTACLE >= 0 && KelvanZorraHash.LAYER_DESTRUCTIBLE >= 0);
        int mask = (1 << KelvanZorraHash.LAYER_OBSTACLE) | (1 << KelvanZorraHash.LAYER_TRACK) | (1 << KelvanZorraHash.LAYER_DESTRUCTIBLE);
        Assert.Equal(Layers.GetMask("Obstacle", "Track", "Destructible"), mask);
        Assert.Equal(KelvanZorraHash.SHADER_REALTIME, Shader.PropertyToID("_RealTime"));
        Assert.Equal("IgnoreForces", KelvanZorraHash.TAG_IGNORE_FORCES);
    }

    [Fact]
    public void TheControllerSetsTheRealTimeVectorEveryFrameEvenWhilePaused()
    {
        using var t = new TestHost(frameDelta: 0.5f);
        GameController.Init();
        GameController.PauseGame();
        t.Host.Step(4);
        var v = Shader.GetGlobalVector(KelvanZorraHash.SHADER_REALTIME);
        // Four frames of 0.5 s make 2 s, which gives (0.1, 2, 4, 6); paused game time would have
        // left the vector behind.
        Assert.Equal(new Vector4(0.05f, 1f, 2f, 3f) * 2f, v);
        Assert.Equal(100, Shader.GlobalMaximumLOD);
    }

    [Fact]
    public void TheTimeStepChangerSetsItsStepAndRestoresTheGamesOnDestroy()
    {
        using var t = new TestHost();
        GameController.Init();
        // A scale other than 1 shows that the changer resets it too.
        Time.TimeScale = 0.5f;
        var obj = new SceneObject("changer");
        obj.AddComponent<TimeStepChangerScript>();
        Assert.Equal(0.03f, Time.FixedDeltaTime, 5);
        Assert.Equal(1f, Time.TimeScale);
        SceneObject.Destroy(obj);
        // Destroy takes effect during the step, so the old time step returns only after it.
        t.Host.Step();
        Assert.Equal(0.01f, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void TextureAnimatorsShareOneTilePositionAdvancedOncePerFrame()
    {
        using var t = new TestHost(frameDelta: 0.1f);
        new SceneObject("manager").AddComponent<UpdatableManager>();
        var material = new Material();
        var tiles = new[] { new Vector2(0, 0), new Vector2(0.25f, 0), new Vector2(0.5f, 0), new Vector2(0.75f, 0) };
        // The position is static and may already have moved, so the expected value counts from
        // here.
        float start = TextureAnimator.SharedFrame;
        for (int i = 0; i < 2; i++)
        {
            var a = new SceneObject("anim" + i).AddComponent<TextureAnimator>();
            a.materialToAnimate = material;
            a.tileOffsets = tiles;
            a.fps = 8f;
        }
        t.Host.Step(3);
        // Each frame adds 8 * 0.1 = 0.8, so three frames add 2.4, wrapped at four tiles. If both
        // animators advanced it, the sum would be 4.8.
        float expected = (start + 3 * 0.8f) % 4f;
        Assert.Equal(expected, TextureAnimator.SharedFrame, 3);
        Assert.Equal(tiles[(int)MathF.Floor(expected)], material.mainTextureOffset);
    }
}
