/*
 * Draws each frame in two phases: BeginFrame opens 3D mode for meshes and lines, and the first
 * DrawTriangles, or else EndFrame, closes it for good until the next frame. Textures and meshes
 * are uploaded when first drawn and stamped with the frame counter, by which idle ones are freed.
 * EndFrame does not show the picture; GameWindow.Present does, so that Capture can read it in
 * between. The native window must be open before this is constructed, as the constructor loads a
 * shader.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Raylib_cs;

namespace Kelvane.Desktop.Window;

/// <summary>Draws the engine's frames with OpenGL.</summary>
internal sealed unsafe class WindowDisplay : IDisplay
{
    private const int FramesToKeepUnused = 600;

    // One sun, and light from the sky that fades toward the ground.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out float light;
        void main()
        {
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            float sun = max(dot(normal, normalize(vec3(0.35, 0.8, 0.55))), 0.0);
            light = 0.44 + 0.12 * normal.y + 0.56 * sun;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Only the colour is scaled, from 0.32 for a face that points straight down to about 0.99 for
    /// one that points straight up. Alpha passes unchanged.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in float light;
        uniform vec4 colDiffuse;
        out vec4 color;
        void main()
        {
            color = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    private readonly UploadCache<Bitmap, Texture2D> textures = new(Upload, Raylib.UnloadTexture);
    private readonly UploadCache<ShapeMesh, Mesh> meshes = new(Upload, Raylib.UnloadMesh);
    private readonly Material material;
    private long frame;
    private bool isIn3D;
    /// <summary>
    /// Null while no scissor is set.
    /// </summary>
    private Area? currentClip;

    public WindowDisplay(IGlyphSource glyphs)
    {
        Glyphs = glyphs;
        material = Raylib.LoadMaterialDefault();
        // Raylib finds the attributes and uniforms by its default names, such as vertexPosition,
        // mvp and colDiffuse, so renaming them in the shaders would leave them unset.
        material.Shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        Rlgl.SetClipPlanes(0.1, 2000);
    }

    public int Width => Math.Max(1, Raylib.GetScreenWidth());

    public int Height => Math.Max(1, Raylib.GetScreenHeight());

    public IGlyphSource Glyphs { get; }

    public void BeginFrame(in Viewpoint viewpoint)
    {
        // At frame 1200 this frees what was last used before frame 600, so a copy outlives its
        // last use by 601 to 1199 frames.
        if (++frame % FramesToKeepUnused == 0)
            FreeUnusedSince(frame - FramesToKeepUnused);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Native(viewpoint.Background));
        // The camera wants a point to look at, so this takes one a unit ahead along the rotated
        // negative Z axis.
        var target = viewpoint.Position + Vector3.Transform(-Vector3.UnitZ, viewpoint.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, viewpoint.Rotation);
        Raylib.BeginMode3D(
            new Camera3D(viewpoint.Position, target, up, viewpoint.FieldOfView, CameraProjection.Perspective)
        );
        Rlgl.EnableBackfaceCulling();
        isIn3D = true;
    }

    public void DrawMesh(ShapeMesh mesh, in Matrix4x4 toWorld, Rgba color)
    {
        if (mesh.Corners.IsEmpty)
            return;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Native(color);
        // System.Numerics keeps the translation in the last row, raylib in the last column, hence
        // the transposition. With a constant revision, a mesh is uploaded again only after its
        // copy was freed.
        Raylib.DrawMesh(meshes.Get(mesh, 0, frame), material, Matrix4x4.Transpose(toWorld));
    }

    public void DrawLine(Vector3 from, Vector3 to, Rgba color) => Raylib.DrawLine3D(from, to, Native(color));

    public void DrawTriangles(ReadOnlySpan<UIVertex> vertices, in Matrix3x2 toScreen, Bitmap? texture, Area clip)
    {
        Leave3D();
        Clip(clip);
        var height = Height;
        // The default texture is a single white pixel, which leaves the vertex colours as they
        // are.
        Rlgl.SetTexture(
            texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture, texture.Revision, frame).Id
        );

        // The library's batch keeps its texture only while it draws quads, so each triangle repeats its last corner.
        Rlgl.Begin(DrawMode.Quads);
        // One or two vertices left over at the end are ignored.
        for (var first = 0; first + 2 < vertices.Length; first += 3)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var (position, color, uv) = vertices[first + Math.Min(corner, 2)];
                var pixel = Vector2.Transform(position, toScreen);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                // The engine's y runs up and the library's down: at height 720, y 700 becomes 20.
                Rlgl.Vertex3f(pixel.X, height - pixel.Y, -0.5f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void EndFrame()
    {
        Leave3D();
        Raylib.EndScissorMode();
        // Makes the next frame's first Clip set the scissor again, even for an equal area.
        currentClip = null;
    }

    /// <summary>
    /// Keeps only the copies used in the latest frame begun.
    /// </summary>
    public void ReleaseUnused() => FreeUnusedSince(frame);

    private static Color Native(Rgba color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Texture2D Upload(Bitmap bitmap)
    {
        // The pixels need to stay pinned only until the texture is loaded, and remain the
        // bitmap's, so the image is not unloaded.
        fixed (Rgba32* pixels = bitmap.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    // Equal corners share a vertex, so that each is shaded once, unless 16-bit indices cannot reach them all.
    private static Mesh Upload(ShapeMesh shape)
    {
        // Corners are equal only if position and normal both match, so a flat-shaded cube's 36
        // corners become 24 vertices and its edges stay sharp.
        var corners = shape.Corners.ToArray().Zip(shape.Normals.ToArray()).ToArray();
        var isIndexed = corners.Length <= ushort.MaxValue;
        var vertices = isIndexed ? [.. corners.Distinct()] : corners;

        var mesh = new Mesh(vertices.Length, corners.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        for (var i = 0; i < vertices.Length; i++)
            (mesh.VerticesAs<Vector3>()[i], mesh.NormalsAs<Vector3>()[i]) = vertices[i];
        if (isIndexed)
        {
            var indexOf = vertices.Index().ToDictionary(vertex => vertex.Item, vertex => (ushort)vertex.Index);
            mesh.AllocIndices();
            for (var i = 0; i < corners.Length; i++)
                mesh.Indices[i] = indexOf[corners[i]];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void FreeUnusedSince(long oldest)
    {
        textures.FreeUnusedSince(oldest);
        meshes.FreeUnusedSince(oldest);
    }

    private void Leave3D()
    {
        if (!isIn3D)
            return;
        isIn3D = false;
        Raylib.EndMode3D();
        // Flipping y in DrawTriangles reverses the winding, so culling could drop UI triangles.
        Rlgl.DisableBackfaceCulling();
    }

    private void Clip(Area clip)
    {
        if (currentClip == clip)
            return;
        currentClip = clip;
        // Rounding the edges rather than the size lets areas that share an edge meet without a gap
        // or overlap.
        var (min, max) = (Vector2.Round(clip.Min), Vector2.Round(clip.Max));
        Raylib.BeginScissorMode((int)min.X, Height - (int)max.Y, (int)(max.X - min.X), (int)(max.Y - min.Y));
    }
}
