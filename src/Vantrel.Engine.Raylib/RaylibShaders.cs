namespace Vantrel.Engine.Raylib;

/// <summary>GLSL 330 sources of the mesh shader: instanced, per-instance colour packed in the unused fourth
/// components of each instance matrix's columns and the normal matrix computed once per instance on the CPU,
/// Lambert light plus ambient, distance fog.</summary>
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
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = instanceNormal * vertexNormal;
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    public const string MeshFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diff = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(ambient + lightColor * diff, vec3(1.0), unlit);
            vec3 c = fragColor.rgb * light;
            float d = length(fragPos - viewPos);
            float f = 0.0;
            if (fogParams.x > 2.5) { float e = fogParams.w * d; f = 1.0 - exp(-e * e); }
            else if (fogParams.x > 1.5) f = 1.0 - exp(-fogParams.w * d);
            else if (fogParams.x > 0.5) f = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), fragColor.a);
        }
        """;
}
