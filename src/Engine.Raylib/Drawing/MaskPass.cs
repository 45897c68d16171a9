using System.Numerics;
using MakiKitchen.Engine.Presentation;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Sprite masks without a stencil buffer, planned once a frame per mask group in use.
/// <para>Usually (up to <see cref="MaxDirectMasks"/> masks drawn from up to
/// <see cref="MaxDirectTextures"/> different sprites) a masked sprite's shader works the masks out
/// itself: for each mask it maps the pixel into the mask sprite's own texture and reads its
/// coverage there. Nothing extra is drawn, and nothing drawn this frame is read back, which on a
/// software GL would make the frame wait for everything queued before it.</para>
/// <para>Bigger groups fall back to mask textures covering the part of the frame their masks
/// reach (at the frame's resolution): their masks are drawn into one colour channel per group
/// (four groups a texture), adding up to the union, and the sprite's shader reads its pixel
/// there, or nothing outside.</para>
/// Either way the sprite's premultiplied colour is multiplied by the coverage, or by one minus it
/// for "visible outside".
/// </summary>
internal sealed class MaskPass : IDisposable
{
    public const int MaxDirectMasks = 8;
    public const int MaxDirectTextures = 4;
    const int ChannelsPerTexture = 4;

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

    // Coverage from the masks' own textures: each mask maps this pixel to its texture coordinates,
    // and counts only inside its region of that texture (u0, v0, u1, v1).
    // One straight-line variant per number of masks; software GL runs every branch and loop turn
    // of a more general shader for every pixel.
    static string DirectSource(int masks)
    {
        var code = new System.Text.StringBuilder();
        code.Append("""
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform float maskOutside;
            out vec4 finalColor;

            float cover(sampler2D mask, vec3 u, vec3 v, vec4 box, vec3 p)
            {
                vec2 uv = vec2(dot(u, p), dot(v, p));
                vec2 within = step(box.xy, uv) * step(uv, box.zw);
                return textureLod(mask, uv, 0.0).a * within.x * within.y;
            }

            """);
        code.Append($"uniform vec3 maskU[{masks}];\nuniform vec3 maskV[{masks}];\nuniform vec4 maskBox[{masks}];\n");
        for (int i = 0; i < masks; i++)
            code.Append($"uniform sampler2D mask{i};\n");
        code.Append("""
            void main()
            {
                vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                vec3 p = vec3(gl_FragCoord.xy, 1.0);
                float inside = 0.0;

            """);
        for (int i = 0; i < masks; i++)
            code.Append($"    inside += cover(mask{i}, maskU[{i}], maskV[{i}], maskBox[{i}], p);\n");
        code.Append("""
                inside = clamp(inside, 0.0, 1.0);
                finalColor = colour * mix(inside, 1.0 - inside, maskOutside);
            }
            """);
        return code.ToString();
    }

    // Writes a mask sprite's coverage into one channel of a mask texture.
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

    // Coverage from one channel of a mask texture, where this pixel lands.
    const string ChannelSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec2 maskOrigin;
        uniform vec2 maskSize;
        uniform vec4 maskChannel;
        uniform float maskOutside;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 uv = (gl_FragCoord.xy - maskOrigin) / maskSize;
            vec2 within = step(vec2(0.0), uv) * step(uv, vec2(1.0));
            float inside = clamp(dot(texture(maskTexture, uv), maskChannel), 0.0, 1.0) * within.x * within.y;
            finalColor = colour * mix(inside, 1.0 - inside, maskOutside);
        }
        """;

    readonly DirectShader?[] _direct = new DirectShader?[MaxDirectMasks + 1];
    Shader _write, _channel;
    int _writeChannel, _channelTexture, _channelOrigin, _channelSize, _channelSelect, _channelOutside;
    bool _compiled;
    readonly List<Plan> _plans = [];
    readonly Dictionary<int, int> _planOfGroup = [];
    readonly List<RenderTexture2D> _targets = [];
    // The mask textures' size, and where they sit in the frame (GL window coordinates, origin bottom-left).
    int _width, _height, _channelGroups;
    Vector2 _origin;
    // Mask textures grow in steps of this many pixels (up to the frame), so moving masks seldom make new ones.
    const int SizeStep = 128;
    // Frames drawn since the channel targets were last used: frame-sized, so not kept for nothing.
    int _idleFrames;
    const int IdleFramesBeforeFreeing = 120;

    // Compiled when the first masked sprite shows: a scene without masks (the splash) never waits for it.
    void Compile()
    {
        if (_compiled)
            return;
        _compiled = true;
        _write = Load(WriteSource);
        _channel = Load(ChannelSource);
        _writeChannel = RL.GetShaderLocation(_write, "maskChannel");
        _channelTexture = RL.GetShaderLocation(_channel, "maskTexture");
        _channelOrigin = RL.GetShaderLocation(_channel, "maskOrigin");
        _channelSize = RL.GetShaderLocation(_channel, "maskSize");
        _channelSelect = RL.GetShaderLocation(_channel, "maskChannel");
        _channelOutside = RL.GetShaderLocation(_channel, "maskOutside");
    }

    static Shader Load(string fragment)
    {
        var shader = RL.LoadShaderFromMemory(VertexSource, fragment);
        if (!RL.IsShaderValid(shader))
            throw new InvalidOperationException("A mask shader did not compile (GLSL 3.30 is needed).");
        return shader;
    }

    /// <summary>Groups planned this frame.</summary>
    public int GroupCount => _planOfGroup.Count;

    /// <summary>Groups this frame that needed mask textures.</summary>
    public int ChannelGroups => _channelGroups;

    /// <summary>Mask channel targets alive (freed after a while without masked groups).</summary>
    public int TargetCount => _targets.Count;

    /// <summary>The mask channel targets' size (the part of the frame the masks reached, in steps).</summary>
    public (int Width, int Height) TargetSize => (_width, _height);

    /// <summary>Masks drawn or mapped this frame.</summary>
    public int MaskCount { get; private set; }

    /// <summary>
    /// Plans every group a masked sprite of <paramref name="order"/> uses and that has a mask with a
    /// texture; draws the mask textures of groups too big to map directly. Call before the scene pass.
    /// </summary>
    public void Prepare(ReadOnlySpan<Renderer> order, LiveList<SpriteMask> masks, SpriteTextures sprites,
        Matrix3x2 worldToTarget, RenderTarget target, Batcher batcher)
    {
        _planOfGroup.Clear();
        _channelGroups = 0;
        MaskCount = 0;
        int used = 0;
        if (_targets.Count > 0 && ++_idleFrames >= IdleFramesBeforeFreeing)
            FreeTargets();
        if (masks.Count == 0)
            return;
        foreach (var r in order)
        {
            if (r is not SpriteRenderer { MaskInteraction: not MaskInteraction.None } s || _planOfGroup.ContainsKey(s.MaskGroup))
                continue;
            Compile();
            if (used == _plans.Count)
                _plans.Add(new Plan());
            var plan = _plans[used];
            plan.Reset(s.MaskGroup);
            foreach (var m in masks)
                if (m.MaskGroup == s.MaskGroup && m.Sprite is { } id && sprites.TryGet(id, out var region))
                    plan.Add(m, region);
            if (plan.Masks.Count == 0)
                continue;
            plan.Direct = plan.Masks.Count <= MaxDirectMasks && plan.DistinctTextures() <= MaxDirectTextures;
            if (plan.Direct)
                plan.Map(worldToTarget, target.Height);
            else
                plan.Slot = _channelGroups++;
            MaskCount += plan.Masks.Count;
            _planOfGroup.Add(s.MaskGroup, used++);
        }
        if (_channelGroups > 0)
            DrawChannels(used, worldToTarget, target, batcher);
    }

    /// <summary>How a sprite of <paramref name="group"/> is masked this frame; false when the group has no masks.</summary>
    public bool TryBind(int group, bool outside, out MaskBinding binding)
    {
        binding = _planOfGroup.TryGetValue(group, out int plan) ? new MaskBinding(plan, outside) : MaskBinding.None;
        return !binding.IsNone;
    }

    /// <summary>Switches to the binding's shader and sets its uniforms (the batch has just been flushed).</summary>
    public void Use(MaskBinding binding)
    {
        var plan = _plans[binding.Plan];
        float outside = binding.Outside ? 1f : 0f;
        if (plan.Direct)
        {
            if (plan.Masks.Count == 0)
            {
                // Every mask was squashed flat: nothing is inside.
                RL.BeginShaderMode(ShaderFor(1).Shader);
                ShaderFor(1).Use(plan, outside, none: true);
                return;
            }
            var direct = ShaderFor(plan.Masks.Count);
            RL.BeginShaderMode(direct.Shader);
            direct.Use(plan, outside, none: false);
        }
        else
        {
            RL.BeginShaderMode(_channel);
            RL.SetShaderValue(_channel, _channelOrigin, _origin, ShaderUniformDataType.Vec2);
            RL.SetShaderValue(_channel, _channelSize, new Vector2(_width, _height), ShaderUniformDataType.Vec2);
            RL.SetShaderValue(_channel, _channelSelect, Channel(plan.Slot), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_channel, _channelOutside, outside, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Binds the binding's mask textures for the next quad. Raylib forgets extra texture units at
    /// every flush, so each masked quad binds them again (binding one already bound changes nothing).
    /// </summary>
    public void BindTextures(MaskBinding binding)
    {
        var plan = _plans[binding.Plan];
        if (plan.Direct)
            ShaderFor(Math.Max(1, plan.Masks.Count)).BindTextures(plan);
        else
            RL.SetShaderValueTexture(_channel, _channelTexture, _targets[plan.Slot / ChannelsPerTexture].Texture);
    }

    void DrawChannels(int plans, Matrix3x2 worldToTarget, RenderTarget target, Batcher batcher)
    {
        _idleFrames = 0;
        // Only the part of the frame the masks reach, a pixel to spare round it for the filtering.
        var (x0, y0, x1, y1) = Reach(plans, worldToTarget, target.Width, target.Height);
        int width = Math.Min(target.Width, Math.Max(SizeStep, (x1 - x0 + SizeStep - 1) / SizeStep * SizeStep));
        int height = Math.Min(target.Height, Math.Max(SizeStep, (y1 - y0 + SizeStep - 1) / SizeStep * SizeStep));
        if (width > _width || height > _height || _width > target.Width || _height > target.Height)
        {
            // Grown to what any frame since they were made needed.
            int wider = Math.Max(width, _width), taller = Math.Max(height, _height);
            FreeTargets();
            _width = Math.Min(target.Width, wider);
            _height = Math.Min(target.Height, taller);
        }
        // Kept within the frame, so the texture never reaches past it.
        x0 = Math.Clamp(x0, 0, target.Width - _width);
        y0 = Math.Clamp(y0, 0, target.Height - _height);
        _origin = new Vector2(x0, target.Height - y0 - _height);
        int textures = (_channelGroups + ChannelsPerTexture - 1) / ChannelsPerTexture;
        // Colour only: masks are drawn without a depth test, and a software GL's depth buffer is
        // as big again in the process's memory.
        while (_targets.Count < textures)
            _targets.Add(RenderTarget.LoadColourOnly(_width, _height));

        for (int t = 0; t < textures; t++)
        {
            RL.BeginTextureMode(_targets[t]);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            batcher.Begin();
            // Masks of one group add up; the other channels are left alone.
            RL.BeginBlendMode(BlendMode.AddColors);
            RL.BeginShaderMode(_write);
            batcher.PushTransform(worldToTarget * Matrix3x2.CreateTranslation(-x0, -y0));
            for (int p = 0; p < plans; p++)
            {
                var plan = _plans[p];
                if (plan.Direct || plan.Slot / ChannelsPerTexture != t)
                    continue;
                Rlgl.DrawRenderBatchActive();
                RL.SetShaderValue(_write, _writeChannel, Channel(plan.Slot), ShaderUniformDataType.Vec4);
                for (int i = 0; i < plan.Masks.Count; i++)
                {
                    var m = plan.Masks[i];
                    batcher.PushTransform(Flat(m.Transform.LocalToWorld));
                    var region = plan.RegionOf(i);
                    var (min, max) = region.Trimmed(m.LocalMin, m.LocalMax);
                    batcher.Rect(region.Texture, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y), region.Uv, Raylib_cs.Color.White);
                    batcher.PopTransform();
                }
            }
            batcher.PopTransform();
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
            batcher.End();
            RL.EndTextureMode();
        }
        // The scene pass that reads these then starts on an idle frame queue of the GL, the one
        // every frame without masks uses too (see Gpu.Finish).
        Gpu.Finish();
    }

    /// <summary>The pixels of the frame (top-left origin, end exclusive) that the channel groups' masks cover.</summary>
    (int X0, int Y0, int X1, int Y1) Reach(int plans, Matrix3x2 worldToTarget, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int p = 0; p < plans; p++)
        {
            var plan = _plans[p];
            if (plan.Direct)
                continue;
            foreach (var m in plan.Masks)
            {
                var toTarget = Flat(m.Transform.LocalToWorld) * worldToTarget;
                ReadOnlySpan<Vector2> corners = [m.LocalMin, m.LocalMax, new(m.LocalMin.X, m.LocalMax.Y), new(m.LocalMax.X, m.LocalMin.Y)];
                foreach (var corner in corners)
                {
                    var at = Vector2.Transform(corner, toTarget);
                    minX = MathF.Min(minX, at.X);
                    minY = MathF.Min(minY, at.Y);
                    maxX = MathF.Max(maxX, at.X);
                    maxY = MathF.Max(maxY, at.Y);
                }
            }
        }
        if (!(minX <= maxX && minY <= maxY))
            return (0, 0, 0, 0);
        static int Clamp(float v, int max) => float.IsNaN(v) ? 0 : (int)Math.Clamp(v, 0f, max);
        return (Clamp(MathF.Floor(minX) - 1, width), Clamp(MathF.Floor(minY) - 1, height),
            Clamp(MathF.Ceiling(maxX) + 1, width), Clamp(MathF.Ceiling(maxY) + 1, height));
    }

    DirectShader ShaderFor(int masks) => _direct[masks] ??= new DirectShader(Load(DirectSource(masks)), masks);

    /// <summary>
    /// One compiled variant of the direct shader and where its uniforms are. Raylib hands each
    /// distinct extra texture the next texture unit after a flush (1, 2, ...), so mask i reads
    /// unit 1 + the index of its texture among the group's distinct ones.
    /// </summary>
    sealed class DirectShader
    {
        public readonly Shader Shader;
        readonly int[] _samplers, _u, _v, _box;
        readonly int _outside;

        public DirectShader(Shader shader, int masks)
        {
            Shader = shader;
            _samplers = new int[masks];
            _u = new int[masks];
            _v = new int[masks];
            _box = new int[masks];
            for (int i = 0; i < masks; i++)
            {
                _samplers[i] = RL.GetShaderLocation(shader, $"mask{i}");
                _u[i] = RL.GetShaderLocation(shader, $"maskU[{i}]");
                _v[i] = RL.GetShaderLocation(shader, $"maskV[{i}]");
                _box[i] = RL.GetShaderLocation(shader, $"maskBox[{i}]");
            }
            _outside = RL.GetShaderLocation(shader, "maskOutside");
        }

        public void Use(Plan plan, float outside, bool none)
        {
            for (int i = 0; i < _samplers.Length; i++)
            {
                // A mask that maps every pixel outside itself when there is nothing to show.
                var u = none ? new Vector3(0, 0, -1) : plan.U[i];
                var v = none ? new Vector3(0, 0, -1) : plan.V[i];
                RL.SetShaderValue(Shader, _u[i], u, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(Shader, _v[i], v, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(Shader, _box[i], none ? new Vector4(0, 0, 1, 1) : plan.Box[i], ShaderUniformDataType.Vec4);
                RL.SetShaderValue(Shader, _samplers[i], 1 + (none ? 0 : plan.TextureIndex[i]), ShaderUniformDataType.Int);
            }
            RL.SetShaderValue(Shader, _outside, outside, ShaderUniformDataType.Float);
        }

        public void BindTextures(Plan plan)
        {
            for (int k = 0; k < plan.Textures.Count; k++)
                RL.SetShaderValueTexture(Shader, _samplers[plan.FirstMaskWith(k)], plan.Textures[k]);
        }
    }

    static Matrix3x2 Flat(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    static Vector4 Channel(int slot) => (slot % ChannelsPerTexture) switch
    {
        0 => new Vector4(1, 0, 0, 0),
        1 => new Vector4(0, 1, 0, 0),
        2 => new Vector4(0, 0, 1, 0),
        _ => new Vector4(0, 0, 0, 1),
    };

    void FreeTargets()
    {
        foreach (var t in _targets)
            RL.UnloadRenderTexture(t);
        _targets.Clear();
        _idleFrames = 0;
        _width = _height = 0;
    }

    public void Dispose()
    {
        FreeTargets();
        if (!_compiled)
            return;
        foreach (var d in _direct)
            if (d is not null)
                RL.UnloadShader(d.Shader);
        RL.UnloadShader(_write);
        RL.UnloadShader(_channel);
    }

    /// <summary>One group's masks this frame, and how its sprites find them.</summary>
    sealed class Plan
    {
        public readonly List<SpriteMask> Masks = [];
        readonly List<SpriteRegion> _maskRegions = [];
        public readonly List<Texture2D> Textures = [];
        public readonly Vector3[] U = new Vector3[MaxDirectMasks];
        public readonly Vector3[] V = new Vector3[MaxDirectMasks];
        public readonly Vector4[] Box = new Vector4[MaxDirectMasks];
        public readonly int[] TextureIndex = new int[MaxDirectMasks];
        public int Group;
        public bool Direct;
        public int Slot;

        public void Reset(int group)
        {
            Group = group;
            Masks.Clear();
            _maskRegions.Clear();
            Textures.Clear();
            Direct = false;
            Slot = -1;
        }

        public void Add(SpriteMask mask, SpriteRegion region)
        {
            Masks.Add(mask);
            _maskRegions.Add(region);
        }

        public SpriteRegion RegionOf(int mask) => _maskRegions[mask];

        /// <summary>The first mask drawing the group's <paramref name="texture"/>-th distinct texture.</summary>
        public int FirstMaskWith(int texture)
        {
            for (int i = 0; i < Masks.Count; i++)
                if (TextureIndex[i] == texture)
                    return i;
            return 0;
        }

        public int DistinctTextures()
        {
            Textures.Clear();
            foreach (var r in _maskRegions)
                if (IndexOf(Textures, r.Texture) < 0)
                    Textures.Add(r.Texture);
            return Textures.Count;
        }

        /// <summary>
        /// For each mask that keeps an area, the map from a fragment's GL window position (origin
        /// bottom-left) to the mask texture's coordinates (v = 0 at the image's top) within its region,
        /// and its texture among the group's distinct ones. A mask squashed flat is dropped.
        /// </summary>
        public void Map(Matrix3x2 worldToTarget, int targetHeight)
        {
            Matrix3x2.Invert(worldToTarget, out var targetToWorld);
            var fromFrag = new Matrix3x2(1, 0, 0, -1, 0, targetHeight) * targetToWorld;
            int kept = 0;
            Textures.Clear();
            for (int i = 0; i < Masks.Count; i++)
            {
                var m = Masks[i];
                var region = _maskRegions[i];
                // A trimmed mask's texels cover only part of its rectangle; outside them it hides all.
                var (min, max) = region.Trimmed(m.LocalMin, m.LocalMax);
                var size = max - min;
                if (!Matrix3x2.Invert(Flat(m.Transform.LocalToWorld), out var worldToLocal) || size.X == 0 || size.Y == 0)
                    continue;
                var box = region.Uv;
                var toUv = new Matrix3x2(1 / size.X, 0, 0, -1 / size.Y, -min.X / size.X, max.Y / size.Y);
                var a = fromFrag * worldToLocal * toUv;
                if (!region.IsWholeTexture) // 0..1 of the mask onto its region
                    a *= new Matrix3x2(box.Z - box.X, 0, 0, box.W - box.Y, box.X, box.Y);
                U[kept] = new Vector3(a.M11, a.M21, a.M31);
                V[kept] = new Vector3(a.M12, a.M22, a.M32);
                Box[kept] = box;
                var texture = region.Texture;
                int index = IndexOf(Textures, texture);
                if (index < 0)
                {
                    index = Textures.Count;
                    Textures.Add(texture);
                }
                TextureIndex[kept] = index;
                Masks[kept] = m;
                _maskRegions[kept] = region;
                kept++;
            }
            Masks.RemoveRange(kept, Masks.Count - kept);
            _maskRegions.RemoveRange(kept, _maskRegions.Count - kept);
        }

        static int IndexOf(List<Texture2D> textures, Texture2D texture)
        {
            for (int i = 0; i < textures.Count; i++)
                if (textures[i].Id == texture.Id)
                    return i;
            return -1;
        }
    }
}
