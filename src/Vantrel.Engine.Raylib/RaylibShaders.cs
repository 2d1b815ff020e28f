namespace Vantrel.Engine.Raylib;

/// <summary>GLSL 330 sources of the mesh shader: instanced, per-instance colour packed in the unused fourth
/// components of each instance matrix's columns and the normal matrix computed once per instance on the CPU,
/// Lambert light plus ambient and the fog's distance worked out per vertex, so that each pixel costs a blend and
/// no more (a software renderer spends most of a frame on pixels). The meshes are lit per face or are small, so
/// light per vertex looks as light per pixel did.</summary>
internal static class RaylibShaders
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform float unlit;
        out vec4 fragColor;
        out vec3 fogVec;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(instanceNormal * vertexNormal);
            float diff = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(ambient + lightColor * diff, vec3(1.0), unlit);
            vec4 c = vertexColor * tint;
            fragColor = vec4(c.rgb * light, c.a);
            // Linear fog takes the pixel's own distance (the offset to the eye, interpolated, then measured); the
            // exponential kinds are worked out per vertex and passed as a length.
            vec3 rel = world.xyz - viewPos;
            float d = length(rel);
            if (fogParams.x > 2.5) { float e = fogParams.w * d; fogVec = vec3(1.0 - exp(-e * e), 0.0, 0.0); }
            else if (fogParams.x > 1.5) fogVec = vec3(1.0 - exp(-fogParams.w * d), 0.0, 0.0);
            else fogVec = rel;
            gl_Position = mvp * world;
        }
        """;

    public const string MeshFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fogVec;
        uniform vec3 fogColor;
        uniform vec2 fogLine;
        out vec4 finalColor;
        void main()
        {
            float f = clamp(length(fogVec) * fogLine.x + fogLine.y, 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;
}
