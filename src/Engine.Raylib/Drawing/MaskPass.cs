using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Sprite masks without a stencil buffer. Each frame the masks of every group in use are drawn into
/// off-screen textures the size of the frame, one colour channel per group (four groups a texture,
/// more textures when needed), adding up so a group's channel holds the union of its masks.
/// A masked sprite is then drawn with a shader that looks its pixel up in that channel and
/// multiplies its (premultiplied) colour by it, or by one minus it for "visible outside".
/// </summary>
internal sealed class MaskPass : IDisposable
{
    public const int ChannelsPerTexture = 4;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Writes the mask sprite's coverage into one channel.
    const string WriteSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 maskChannel;
        out vec4 finalColor;
        void main()
        {
            finalColor = maskChannel * texture(texture0, fragTexCoord).a;
        }
        """;

    // Draws a sprite cut by one channel of the mask texture, sampled where this pixel lands.
    const string ReadSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec2 maskSize;
        uniform vec4 maskChannel;
        uniform float maskOutside;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float inside = clamp(dot(texture(maskTexture, gl_FragCoord.xy / maskSize), maskChannel), 0.0, 1.0);
            finalColor = colour * mix(inside, 1.0 - inside, maskOutside);
        }
        """;

    readonly Shader _write, _read;
    readonly int _writeChannel, _readTexture, _readSize, _readChannel, _readOutside;
    readonly List<RenderTexture2D> _targets = [];
    readonly Dictionary<int, int> _slotOfGroup = [];
    int _width, _height;

    public MaskPass()
    {
        _write = RL.LoadShaderFromMemory(VertexSource, WriteSource);
        _read = RL.LoadShaderFromMemory(VertexSource, ReadSource);
        if (!RL.IsShaderValid(_write) || !RL.IsShaderValid(_read))
            throw new InvalidOperationException("The mask shaders did not compile (GLSL 3.30 is needed).");
        _writeChannel = RL.GetShaderLocation(_write, "maskChannel");
        _readTexture = RL.GetShaderLocation(_read, "maskTexture");
        _readSize = RL.GetShaderLocation(_read, "maskSize");
        _readChannel = RL.GetShaderLocation(_read, "maskChannel");
        _readOutside = RL.GetShaderLocation(_read, "maskOutside");
    }

    public Shader ReadShader => _read;

    /// <summary>Groups given a slot for this frame.</summary>
    public int GroupCount => _slotOfGroup.Count;

    /// <summary>Forgets last frame's groups; the frame's targets keep their size until <see cref="Prepare"/>.</summary>
    public void Reset() => _slotOfGroup.Clear();

    /// <summary>A slot for this group this frame (the first ask assigns it).</summary>
    public int SlotFor(int group)
    {
        if (!_slotOfGroup.TryGetValue(group, out int slot))
        {
            slot = _slotOfGroup.Count;
            _slotOfGroup.Add(group, slot);
        }
        return slot;
    }

    public bool TryGetSlot(int group, out int slot) => _slotOfGroup.TryGetValue(group, out slot);

    /// <summary>Makes enough cleared mask textures of the frame's size for the slots handed out.</summary>
    public void Prepare(int width, int height)
    {
        if (width != _width || height != _height)
        {
            foreach (var t in _targets)
                RL.UnloadRenderTexture(t);
            _targets.Clear();
            _width = width;
            _height = height;
        }
        int needed = (_slotOfGroup.Count + ChannelsPerTexture - 1) / ChannelsPerTexture;
        while (_targets.Count < needed)
            _targets.Add(RL.LoadRenderTexture(width, height));
        for (int i = 0; i < needed; i++)
        {
            RL.BeginTextureMode(_targets[i]);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            RL.EndTextureMode();
        }
    }

    /// <summary>
    /// Opens the mask texture of <paramref name="slot"/> for writing its channel; draw the group's
    /// masks through <paramref name="batcher"/> and then call <see cref="EndWrite"/>.
    /// </summary>
    public void BeginWrite(int slot, Batcher batcher)
    {
        RL.BeginTextureMode(_targets[slot / ChannelsPerTexture]);
        batcher.Begin();
        // Masks of one group add up; channels of other groups are left alone.
        RL.BeginBlendMode(BlendMode.AddColors);
        RL.BeginShaderMode(_write);
        var channel = Channel(slot);
        RL.SetShaderValue(_write, _writeChannel, channel, ShaderUniformDataType.Vec4);
    }

    public void EndWrite(Batcher batcher)
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        batcher.End();
        RL.EndTextureMode();
    }

    public void SetReadUniforms(MaskBinding mask)
    {
        RL.SetShaderValue(_read, _readSize, new Vector2(_width, _height), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_read, _readChannel, Channel(mask.Slot), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_read, _readOutside, mask.Outside ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void BindTexture(MaskBinding mask) =>
        RL.SetShaderValueTexture(_read, _readTexture, _targets[mask.Slot / ChannelsPerTexture].Texture);

    static Vector4 Channel(int slot) => (slot % ChannelsPerTexture) switch
    {
        0 => new Vector4(1, 0, 0, 0),
        1 => new Vector4(0, 1, 0, 0),
        2 => new Vector4(0, 0, 1, 0),
        _ => new Vector4(0, 0, 0, 1),
    };

    public void Dispose()
    {
        foreach (var t in _targets)
            RL.UnloadRenderTexture(t);
        _targets.Clear();
        RL.UnloadShader(_write);
        RL.UnloadShader(_read);
    }
}
