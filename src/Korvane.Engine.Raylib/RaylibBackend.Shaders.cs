using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Korvane.Engine.Raylib;

/// <summary>Material shaders: each engine shader compiled once, on first use, against raylib's default vertex program.</summary>
public sealed partial class RaylibBackend
{
    private readonly Dictionary<Shader, CompiledShader?> programs = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Shader programs compiled so far (failed ones not counted).</summary>
    public int ShaderCount => programs.Values.Count(p => p is not null);

    /// <summary>
    /// The program for an engine shader, or null for raylib's default one: the plain sprite shaders do exactly what it
    /// does, and a shader that does not compile draws like them.
    /// </summary>
    private CompiledShader? ProgramFor(Shader s)
    {
        if (s.FragmentSource == BuiltinShaders.DefaultSource) return null;
        if (programs.TryGetValue(s, out var c)) return c;
        c = Compile(s);
        programs[s] = c;
        return c;
    }

    private static unsafe CompiledShader? Compile(Shader s)
    {
        if (string.IsNullOrWhiteSpace(s.FragmentSource))
        {
            EngineLog.Error($"Shader '{s.Name}' has no fragment source; it draws like {BuiltinShaders.SpritesDefault}.");
            return null;
        }
        var source = Encoding.UTF8.GetBytes(s.FragmentSource + "\0");
        RlShader program;
        fixed (byte* fs = source)
            program = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        // raylib answers a program that does not compile or link with its default one (and prints the driver's log).
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"Shader '{s.Name}' did not compile; it draws like {BuiltinShaders.SpritesDefault}.");
            return null;
        }
        var locations = new List<(ShaderProperty Property, int Location)>();
        foreach (var p in s.Properties.Values)
        {
            int loc = RL.GetShaderLocation(program, p.Name);
            // The driver drops uniforms the program never reads; there is nothing to set for them.
            if (loc >= 0) locations.Add((p, loc));
        }
        return new CompiledShader(s, program, locations);
    }

    private void UnloadShaders()
    {
        foreach (var p in programs.Values)
            if (p is not null) RL.UnloadShader(p.Shader);
        programs.Clear();
    }

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) EngineLog.Warning(message);
    }

    private sealed class CompiledShader
    {
        private readonly (ShaderProperty Property, int Location)[] values;
        private readonly (ShaderProperty Property, int Location)[] samplers;

        public CompiledShader(Shader source, RlShader shader, List<(ShaderProperty Property, int Location)> locations)
        {
            Source = source;
            Shader = shader;
            values = locations.Where(l => l.Property.Type != ShaderPropertyType.Texture).ToArray();
            samplers = locations.Where(l => l.Property.Type == ShaderPropertyType.Texture).ToArray();
        }

        public Shader Source { get; }
        public RlShader Shader { get; }

        /// <summary>Sets every declared float, colour and vector: the material's own value, else the shader's default.</summary>
        public void SetValues(Material m)
        {
            foreach (var (p, loc) in values)
            {
                switch (p.Type)
                {
                    case ShaderPropertyType.Float:
                        RL.SetShaderValue(Shader, loc, m.GetFloat(p.Name), ShaderUniformDataType.Float);
                        break;
                    case ShaderPropertyType.Color:
                        var c = m.GetColor(p.Name);
                        RL.SetShaderValue(Shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
                        break;
                    case ShaderPropertyType.Vector:
                        RL.SetShaderValue(Shader, loc, m.GetVector(p.Name), ShaderUniformDataType.Vec4);
                        break;
                }
            }
        }

        /// <summary>
        /// Binds the material's textures to their samplers for the next rlgl batch. A texture the frame has no handle
        /// for (unset, or not uploaded) reads as raylib's 1×1 white one.
        /// </summary>
        public void BindSamplers(Material m, DrawList frame)
        {
            foreach (var (p, loc) in samplers)
            {
                var t = m.GetTexture(p.Name);
                var handle = t is null ? default : frame.HandleOf(t);
                uint id = handle.IsValid ? (uint)handle.Id : Rlgl.GetTextureIdDefault();
                RL.SetShaderValueTexture(Shader, loc, new RlTexture { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
    }
}
