/*
 * Builds a camera with its fitting component for several window sizes, steps one frame and checks
 * from the camera's own numbers what is in view.
 */
using Wristcade.Content.Action;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Game.Tests.Content;
public sealed class ViewFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(320, 900)]
    [InlineData(1080, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 800)]
    [InlineData(900, 700)]
    public void OneStageFillsTheView_AndNoNeighbourShowsBesideIt_WhateverTheWindow(int width, int height)
    {
        var engine = new GameEngine(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        ViewFit fit;
        Camera camera;
        using (engine.Scene.BeginLoad())
        {
            var cam = engine.Scene.CreateObject("Camera");
            camera = cam.AddComponent<Camera>();
            fit = cam.AddComponent<ViewFit>();
        }
        engine.Step(1f / 60);

        float aspect = width / (float)height;
        float halfTan = MathF.Tan(camera.FieldOfView / 2 * Mathx.Deg2Rad);
        float d = fit.CameraDistance;
        // Half the width seen at a depth is halfTan * aspect * depth; at the backdrop it may reach
        // 5 units and no more.
        Assert.True(halfTan * aspect * (d + fit.BackdropDepth) <= 5f, "a neighbour's backdrop shows");
        // Fitting by width or by height is enough.
        Assert.True(halfTan * aspect * d >= fit.HalfWidth || halfTan * d >= fit.MinHalfHeight, "the stage does not fit");
        // 540 by 960 gives 0.56 and counts as tall; 1080 by 1080 gives 1 and does not.
        if (aspect < 0.75f) Assert.Equal(fit.Distance, d);   // tall windows keep the near camera
    }
}
