/*
 * Checks the matrix the renderer draws a world canvas with against the canvas's own pixel-to-world
 * mapping, converted to raylib's handedness. It does so for a fixed board and for one that faces
 * the camera.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.UI;

namespace HatchLab.Desktop.Tests.Rendering;

public class WorldCanvasBoardTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Board_pixels_land_where_the_canvas_puts_them_whatever_depth_raylib_gives(bool faceCamera)
    {
        World.Create();
        var go = new GameObject("Price board");
        // Position, turn and scale all differ from their defaults, so a factor left out or applied
        // in the wrong order moves the points.
        go.Transform.Position = new Vector3(3, 2, 5);
        go.Transform.Rotation = Mathx.Euler(0, 30, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldSize = new Vector2(1.5f, 0.5f);
        canvas.pixelsPerUnit = 100;
        canvas.faceCamera = faceCamera;
        var cameraRotation = Mathx.Euler(50, -10, 0);

        var board = UiRenderer.BoardMatrix(canvas, cameraRotation);
        // The board is 1.5 by 0.5 units at 100 pixels each, so these are two opposite corners and
        // a point inside.
        foreach (var pixel in new[] { Vector2.Zero, new Vector2(150, 50), new Vector2(40, 10) })
        {
            var expected = Handedness.ToRaylib(canvas.CanvasPixelToWorld(pixel, cameraRotation));
            foreach (float depth in new[] { 0f, -1f, 0.3f })
            {
                // The expected point does not depend on depth, so the matrix must cancel it.
                var actual = Vector3.Transform(new Vector3(pixel, depth), board);
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"pixel {pixel} at depth {depth}: {actual}, expected {expected}");
            }
        }
    }
}
