/*
 * Checks that points and matrices converted by GraphicsSpace for a right-handed view land where
 * the engine's own camera puts them. The first test projects points around a posed camera with
 * plain System.Numerics matrices and compares the pixels with Camera.WorldToScreenPoint. The
 * second checks that the point and matrix conversions can be swapped around a transform.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.Tests.Rendering;

public sealed class GraphicsSpaceTests
{
    public static TheoryData<Vector3, float, float> Views => new()
    {
        // camera position, yaw, pitch
        { Vector3.Zero, 0f, 0f },
        { new Vector3(2, 1, -3), 30f, 0f },
        { new Vector3(-5, 8, 4), 200f, 35f },
    };

    // The window draws with a right-handed look-at and projection; after the mirror a point must land exactly where
    // the engine's own camera maths puts it, and a unit on the camera's right must land right of the centre.
    [Theory]
    [MemberData(nameof(Views))]
    public void UnitOnTheCamerasRightAppearsOnTheScreensRight(Vector3 position, float yaw, float pitch)
    {
        using var runtime = TestRuntime.Create(1280, 720);
        var go = runtime.Scene.CreateObject("cam");
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(pitch, yaw, 0);
        var camera = go.AddComponent<Camera>();
        var t = go.transform;

        var eye = GraphicsSpace.ToGraphics(t.position);
        var view = Matrix4x4.CreateLookAt(eye, GraphicsSpace.ToGraphics(t.position + t.forward), GraphicsSpace.ToGraphics(t.up));
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.fieldOfView * Scalar.Deg2Rad, camera.aspect, camera.nearClipPlane, camera.farClipPlane);

        // The three offsets differ in sign and in size on each axis, so a flipped or swapped axis
        // can't cancel out.
        foreach (var offset in new[] { t.right, t.right + t.up * 0.5f, -t.right * 2f - t.up })
        {
            var world = t.position + t.forward * 5f + offset;
            var clip = Vector4.Transform(new Vector4(GraphicsSpace.ToGraphics(world), 1f), view * projection);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            var expected = camera.WorldToScreenPoint(world);
            // Maps -1..1 to pixels, so 0 gives 640 across. Y is not flipped, which means the
            // engine's screen y grows upwards.
            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * 1280f, 1);
            Assert.Equal(expected.Y, (ndc.Y + 1f) * 0.5f * 720f, 1);
        }

        var right = Vector4.Transform(new Vector4(GraphicsSpace.ToGraphics(t.position + t.forward * 5f + t.right), 1f), view * projection);
        Assert.True(right.X / right.W > 0f, "a point on the camera's right was drawn left of the centre");
    }

    [Fact]
    public void MatrixConversionAgreesWithPointConversionAndKeepsHandedness()
    {
        var m = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(20, 70, -10)) * Matrix4x4.CreateTranslation(4, 5, 6);
        var g = GraphicsSpace.ToGraphics(m);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-1, 2, 0.5f) })
        {
            var viaEngine = GraphicsSpace.ToGraphics(Vector3.Transform(p, m));
            // Converting and then transforming by g must equal transforming by m and then
            // converting.
            var viaGraphics = Vector3.Transform(GraphicsSpace.ToGraphics(p), g);
            Assert.True(Vector3.Distance(viaEngine, viaGraphics) < 1e-4f, $"{viaEngine} != {viaGraphics}");
        }
        // The scale gives m a determinant of 1 * 2 * 3 = 6. Mirroring on both sides keeps that
        // sign, while mirroring on one side only would give -6.
        Assert.True(g.GetDeterminant() > 0, "the converted matrix flips triangles inside out");
    }
}
