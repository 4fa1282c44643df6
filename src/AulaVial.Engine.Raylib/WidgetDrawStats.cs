namespace AulaVial.Engine.Raylib;

/// <summary>
/// What the widget pass of the last frame issued, by kind, and its CPU time (diagnostics and the
/// drawing benchmarks). Counted per Raylib call the renderer makes, so a figure here is a draw call.
/// </summary>
public sealed class WidgetDrawStats
{
    /// <summary>Widgets handed to the renderer, and those it drew (the rest lay outside their clip or were hidden).</summary>
    public int Items, Drawn;

    /// <summary>Plain and rounded rectangles (bars and carets included; shadows not).</summary>
    public int Rectangles, RoundedRectangles;

    /// <summary>Shadows drawn, and the draw calls they took.</summary>
    public int Shadows, ShadowDraws;

    /// <summary>Of the shadows, those drawn with their panel as one picture (the panel's calls counted in <see cref="ShadowDraws"/>).</summary>
    public int PanelShadows;

    /// <summary>Pictures (textured rectangles).</summary>
    public int Textures;

    /// <summary>Texts drawn, their glyph draws, and the draws of their outlines: baked (one a glyph) and as offset copies (eight a glyph).</summary>
    public int Texts, Glyphs, OutlineGlyphs, OutlineCopies;

    /// <summary>Scissor changes (each one flushes Raylib's batch).</summary>
    public int ScissorChanges;

    /// <summary>Time spent issuing the widget pass, in stopwatch ticks (the GPU's share comes later, at the swap).</summary>
    public long Ticks;

    /// <summary>The whole frame's drawing, 3D and swap included, in stopwatch ticks (set as the frame is shown).</summary>
    public long RenderTicks;

    /// <summary>Every draw call of the pass.</summary>
    public int DrawCalls => Rectangles + RoundedRectangles + ShadowDraws + Textures + Glyphs + OutlineGlyphs + OutlineCopies;

    internal void Reset()
    {
        Items = Drawn = Rectangles = RoundedRectangles = Shadows = ShadowDraws = PanelShadows = Textures = 0;
        Texts = Glyphs = OutlineGlyphs = OutlineCopies = ScissorChanges = 0;
        Ticks = 0;
    }

    public override string ToString() =>
        $"{Drawn} of {Items} widgets: {Rectangles} rects, {RoundedRectangles} rounded, {Shadows} shadows ({PanelShadows} with their panel) in {ShadowDraws} draws, " +
        $"{Textures} pictures, {Texts} texts in {Glyphs} glyphs + {OutlineGlyphs} baked outlines + {OutlineCopies} outline copies, {ScissorChanges} scissor changes; {DrawCalls} draw calls";
}
