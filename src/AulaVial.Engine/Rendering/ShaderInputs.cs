namespace AulaVial.Engine;

/// <summary>
/// The inputs of the shader every <see cref="Material"/> is drawn with, by name: the shader files
/// declare these and the renderers set them, so a name lives here and in the shader, nowhere else.
/// </summary>
public static class MaterialInputs
{
    // Mesh streams; renderers bind a mesh's positions, coordinates, normals and colours by these names.
    public const string Position = "vertexPosition";
    public const string TexCoord = "vertexTexCoord";
    public const string Normal = "vertexNormal";
    public const string VertexColor = "vertexColor";

    // Per draw.
    public const string ModelViewProjection = "modelViewProjection";
    public const string ModelMatrix = "modelMatrix";
    public const string NormalMatrix = "normalMatrix";
    public const string BaseTexture = "baseTexture";
    public const string BaseColor = "baseColor";

    // Per frame.
    public const string ViewPosition = "viewPos";
    public const string Ambient = "ambient";
    public const string SunDirection = "sunDir";
    public const string SunColor = "sunColor";
    public const string LightCount = "lightCount";
    public const string LightPosition = "lightPos";
    public const string LightDirection = "lightDir";
    public const string LightColor = "lightColor";
    public const string FogParams = "fogParams";
    public const string FogColor = "fogColor";

    // Per material.
    public const string MaterialParams = "matParams";
    public const string Emissive = "emissive";
    public const string MaterialFlags = "matFlags";
    public const string TextureScale = "texScale";
    public const string Surface = "surface";

    /// <summary>The shader's array size for local lights, defined from <see cref="Light.MaxLocalLights"/>.</summary>
    public const string MaxLightsDefine = "MAX_LIGHTS";
}

/// <summary>The inputs of the sky shader that draws a <see cref="Sky"/>, by name.</summary>
public static class SkyInputs
{
    public const string Resolution = "resolution";
    public const string CameraRight = "camRight";
    public const string CameraUp = "camUp";
    public const string CameraForward = "camForward";
    public const string TanHalf = "tanHalf";
    public const string Zenith = "zenith";
    public const string Horizon = "horizon";
    public const string Ground = "ground";
    public const string Curve = "curve";
    public const string Clouds = "clouds";
    public const string CloudColor = "cloudColor";
    public const string CloudNoise = "cloudNoise";
    public const string Stars = "stars";
    public const string SunDirection = MaterialInputs.SunDirection;
    public const string SunColor = MaterialInputs.SunColor;
    public const string SunGlow = "sunGlow";
    public const string FogColor = MaterialInputs.FogColor;
    public const string FogAmount = "fogAmount";
    public const string Time = "time";
}

/// <summary>
/// The inputs every <see cref="PostMaterial"/> pass may read, by name (declared once, in the shared
/// <c>post.glsl</c>); a pass's own parameters are its other uniforms.
/// </summary>
public static class PostInputs
{
    /// <summary>0..1 over the image, (0,0) bottom-left.</summary>
    public const string TexCoord = "fragTexCoord";

    /// <summary>The image the step reads.</summary>
    public const string Source = "texture0";

    /// <summary>Game seconds.</summary>
    public const string Time = "_Time";

    /// <summary>Image size in pixels.</summary>
    public const string Resolution = "_Resolution";

    /// <summary>The pass's result.</summary>
    public const string Result = "finalColor";
}
