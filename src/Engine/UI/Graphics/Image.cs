/*
 * Turns a sprite or a plain colour into the quads or triangle fan a canvas draws, and answers
 * layout and hit-test questions about it. The setters store a value and mark dirty what depends on
 * it; the base class later calls OnPopulateMesh, which picks a builder by type from the current
 * fields. UnitsPerPixel scales borders, tiles and layout sizes alike, so mesh and layout agree.
 * AspectRect is shared by drawing, the opaque-area query and the alpha hit test, so a change there
 * moves all three. Radial fills go through BuildFan, which walks the rectangle's outline by angle.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one): stretched, nine-sliced by the sprite's border, tiled, or
/// filled horizontally, vertically or radially by <see cref="FillAmount"/>. With
/// <see cref="AlphaHitTestMinimumThreshold"/> above 0 only pixels at least that opaque take hits.
/// </summary>
public class Image : Graphic, ILayoutElement, ICanvasRaycastFilter
{
    public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    /// <summary>
    /// The numbers of the origin enums matter, because fillOrigin stores them as a plain int.
    /// </summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    /// <summary>
    /// This runs counter-clockwise while Origin180 runs clockwise, so origin 1 means Right here but
    /// Left there; changing only the method can move the start to another side.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [Serialized] private Sprite? sprite;
    [Serialized] private ImageType type;
    [Serialized] private bool preserveAspect, fillCenter = true, fillClockwise = true;
    [Serialized] private FillMethod fillMethod = FillMethod.Radial360;
    [Serialized] private float fillAmount = 1f;
    /// <summary>
    /// Read through the origin enum that belongs to fillMethod, so the same number means different
    /// sides for different methods.
    /// </summary>
    [Serialized] private int fillOrigin;
    [Serialized] private float alphaHitTestMinimumThreshold;
    [Serialized] private float pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite drawn; a swap for one of the same size, scale and border (a digit, a frame) keeps the layout.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            // These are the sprite values that the minimum and preferred sizes are computed from;
            // if they all match, the layout cannot change and only the mesh and material need
            // refreshing.
            bool sameLayout = sprite != null && value != null && sprite.Rect.Size == value.Rect.Size
                && sprite.PixelsPerUnit == value.PixelsPerUnit && sprite.Border == value.Border;
            sprite = value;
            if (!sameLayout) { SetAllDirty(); return; }
            SetVerticesDirty();
            // The new sprite may come from another texture, which MainTexture reports.
            SetMaterialDirty();
        }
    }
    /// <summary>
    /// The type decides whether the border counts towards the minimum size, so layout is dirtied
    /// along with the mesh.
    /// </summary>
    public ImageType Type { get => type; set { if (type == value) return; type = value; SetAllDirty(); } }
    /// <summary>
    /// No layout size reads this flag, so rebuilding the mesh is enough.
    /// </summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect == value) return; preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => fillCenter; set { if (fillCenter == value) return; fillCenter = value; SetVerticesDirty(); } }
    public FillMethod Method { get => fillMethod; set { if (fillMethod == value) return; fillMethod = value; SetVerticesDirty(); } }
    /// <summary>
    /// The value is clamped before it is compared, so setting 1.5 on a full image changes nothing
    /// and queues no rebuild.
    /// </summary>
    public float FillAmount { get => fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (fillAmount == value) return; fillAmount = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise == value) return; fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>The fill's start: a value of the origin enum that matches <see cref="Method"/>.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin == value) return; fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>
    /// Only the hit test reads this, so nothing is marked dirty.
    /// </summary>
    public float AlphaHitTestMinimumThreshold { get => alphaHitTestMinimumThreshold; set => alphaHitTestMinimumThreshold = value; }
    /// <summary>
    /// The floor of 0.01 keeps UnitsPerPixel from dividing by zero or turning negative.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set { value = MathF.Max(0.01f, value); if (pixelsPerUnitMultiplier == value) return; pixelsPerUnitMultiplier = value; SetAllDirty(); } }

    public override UITexture? MainTexture => sprite?.Texture ?? base.MainTexture;

    /// <summary>Canvas units per sprite pixel.</summary>
    private float UnitsPerPixel => sprite == null ? 1f : 100f / sprite.PixelsPerUnit / pixelsPerUnitMultiplier;

    public override void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = RectTransform;
        // Bringing the anchors together makes the size independent of the parent's. A 64 by 32
        // sprite at 200 pixels per unit and multiplier 1 has 0.5 units per pixel and becomes 32 by
        // 16.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size * UnitsPerPixel;
        SetAllDirty();
    }

    // ---- mesh ------------------------------------------------------------------------------------

    /// <summary>
    /// Gives the mesh the room of the image's largest mesh (every slice of a sliced image, the widest fill), so that a
    /// size or fill that changes while it shows grows nothing; a tiled image gets the room of its mesh now.
    /// </summary>
    public void ReserveLargestMesh()
    {
        // The number of tiles depends on the rectangle, so the mesh is built once in the world's
        // shared buffer just to count it. ReserveMesh then runs the mesh effects on it and clears
        // the buffer.
        if (type == ImageType.Tiled)
        {
            var vh = ScratchHelper;
            vh.Clear();
            OnPopulateMesh(vh);
            ReserveMesh(vh);
            return;
        }
        // Nine slices of a quad each; a radial fan has fewer points.
        ReserveMesh(9 * 4, 9 * 6);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = RectTransform.Rect;
        // Packed as minimum u, minimum v, maximum u, maximum v; without a sprite the whole 0 to 1
        // range is used.
        var uv = sprite?.OuterUV ?? new Vector4(0f, 0f, 1f, 1f);
        switch (type)
        {
            // A sliced image without a border, or a sliced or tiled one without a sprite, falls
            // through to the single quad in the default case. Only that case and the filled one
            // honour preserveAspect.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                BuildSliced(vh, rect);
                break;
            case ImageType.Tiled when sprite != null:
                BuildTiled(vh, rect, uv);
                break;
            case ImageType.Filled:
                BuildFilled(vh, AspectRect(rect), uv);
                break;
            default:
                var r = AspectRect(rect);
                vh.AddQuad(r.Min, r.Max, Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    private Rect AspectRect(Rect rect)
    {
        // A zero height on either side would make a ratio meaningless, so the rectangle is
        // returned unchanged.
        if (!preserveAspect || sprite == null || sprite.Rect.Height <= 0f || rect.Height <= 0f) return rect;
        float spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        float rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        // The sprite is wider in proportion, so the width is kept and the height shrinks; the
        // pivot shares out the spare room. A 200 by 100 sprite in a 100 by 100 rectangle gives
        // height 50, moved up by 25 with a pivot of 0.5.
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// The local rectangle the image covers with full opacity however it is tinted from outside (a plain image of an
    /// opaque sprite, the centre of a sliced one); false when there is none for sure (see-through colour, mesh effects).
    /// </summary>
    internal bool TryGetOpaqueRect(out Rect local)
    {
        local = default;
        // A mesh effect may move or recolour vertices, so with one enabled no area can be
        // promised.
        if (sprite == null || Color.A < 1f || HasMeshModifier()) return false;
        var rect = RectTransform.Rect;
        if (type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            if (!fillCenter || !sprite.OpaqueCentre) return false;
            // Uses the shrunk border that BuildSliced draws with, so the result matches the centre
            // quad.
            var border = SlicedBorder(rect);
            local = Rect.MinMax(rect.XMin + border.X, rect.YMin + border.Y, rect.XMax - border.Z, rect.YMax - border.W);
        }
        else if (type is ImageType.Simple or ImageType.Sliced && sprite.Opaque) local = AspectRect(rect);
        else return false;
        // Borders that use up the whole rectangle leave an empty centre, which counts as none.
        return local.Width > 0f && local.Height > 0f;
    }

    /// <summary>A plain image whose sprite is one colour throughout: any part of its rectangle draws alike.</summary>
    internal bool IsUniformQuad => sprite != null && type is ImageType.Simple or ImageType.Sliced && (type == ImageType.Simple || sprite.Border == Vector4.Zero)
        && sprite.Uniform && !HasMeshModifier();

    /// <summary>The mesh is quads that do not overlap (a stretched, sliced or tiled image without effects): they may draw in any order.</summary>
    internal bool HasDisjointQuads => type is ImageType.Simple or ImageType.Sliced or ImageType.Tiled && !HasMeshModifier();

    private bool HasMeshModifier()
    {
        // Looks at the component's own Enabled flag, so an effect on an inactive object still
        // counts, as it does in ReserveMesh.
        var list = Object.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IMeshModifier && list[i].Enabled) return true;
        return false;
    }

    /// <summary>The sprite's border in local units; borders that do not fit shrink evenly.</summary>
    private Vector4 SlicedBorder(Rect rect)
    {
        // X is left, Y bottom, Z right and W top.
        var border = sprite!.Border * UnitsPerPixel;
        float bw = border.X + border.Z, bh = border.Y + border.W;
        // Borders of 30 and 30 in a width of 40 are scaled by 40/60 to 20 each, leaving a centre
        // of no width. The check on bw avoids dividing by zero when the width is negative.
        if (bw > rect.Width && bw > 0f) { float k = rect.Width / bw; border.X *= k; border.Z *= k; }
        if (bh > rect.Height && bh > 0f) { float k = rect.Height / bh; border.Y *= k; border.W *= k; }
        return border;
    }

    private void BuildSliced(VertexHelper vh, Rect rect)
    {
        var s = sprite!;
        var outer = s.OuterUV;
        var inner = s.InnerUV;
        var border = SlicedBorder(rect);
        // Four grid lines per axis bound three columns and three rows. Positions and texture
        // coordinates are paired by index, so a shrunk border still shows its whole strip of the
        // sprite, squeezed.
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax };
        Span<float> us = stackalloc float[] { outer.X, inner.X, inner.Z, outer.Z };
        Span<float> vs = stackalloc float[] { outer.Y, inner.Y, inner.W, outer.W };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                // Cells without area are left out, for example the left column when the left
                // border is 0. At most nine quads remain, which is what ReserveLargestMesh makes
                // room for.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), Color, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    private void BuildTiled(VertexHelper vh, Rect rect, Vector4 uv)
    {
        var tile = sprite!.Rect.Size * UnitsPerPixel;
        // A tile without size would never advance the loops below.
        if (tile.X <= 0f || tile.Y <= 0f) return;
        // Guard against a tile count that would flood the mesh.
        tile = Vector2.Max(tile, rect.Size / 100f);
        // With the tile at least a hundredth of the rectangle, each axis gets about 100 steps at
        // most: a 4-unit tile in a width of 1000 is stretched to 10 units. Tiling starts at the
        // bottom left.
        for (float y = rect.YMin; y < rect.YMax; y += tile.Y)
        {
            float y1 = MathF.Min(y + tile.Y, rect.YMax);
            // The last row is cut, not squeezed: with a tile of 10 and a height of 25, the third
            // row is 5 high and takes the lower half of the sprite. Columns work the same way.
            float v1 = uv.Y + (uv.W - uv.Y) * (y1 - y) / tile.Y;
            for (float x = rect.XMin; x < rect.XMax; x += tile.X)
            {
                float x1 = MathF.Min(x + tile.X, rect.XMax);
                float u1 = uv.X + (uv.Z - uv.X) * (x1 - x) / tile.X;
                vh.AddQuad(new Vector2(x, y), new Vector2(x1, y1), Color, new Vector2(uv.X, uv.Y), new Vector2(u1, v1));
            }
        }
    }

    private void BuildFilled(VertexHelper vh, Rect r, Vector4 uv)
    {
        if (fillAmount <= 0f) return;
        if (fillMethod == FillMethod.Horizontal || fillMethod == FillMethod.Vertical)
        {
            var min = r.Min; var max = r.Max;
            var uvMin = new Vector2(uv.X, uv.Y); var uvMax = new Vector2(uv.Z, uv.W);
            if (fillMethod == FillMethod.Horizontal)
            {
                // Rectangle and texture range are cut by the same fraction, so the sprite is
                // revealed rather than scaled. A width of 200 at 0.25 from the right keeps the
                // last 50 units and the last quarter of u.
                float w = r.Width * fillAmount, du = (uv.Z - uv.X) * fillAmount;
                if (fillOrigin == (int)OriginHorizontal.Right) { min.X = max.X - w; uvMin.X = uvMax.X - du; }
                else { max.X = min.X + w; uvMax.X = uvMin.X + du; }
            }
            else
            {
                float h = r.Height * fillAmount, dv = (uv.W - uv.Y) * fillAmount;
                // Any origin other than Top fills from the bottom, just as any other than Right
                // fills from the left above.
                if (fillOrigin == (int)OriginVertical.Top) { min.Y = max.Y - h; uvMin.Y = uvMax.Y - dv; }
                else { max.Y = min.Y + h; uvMax.Y = uvMin.Y + dv; }
            }
            vh.AddQuad(min, max, Color, uvMin, uvMax);
            return;
        }

        // Radial fills: a fan from the centre of rotation over the part of the rectangle swept so far.
        Vector2 center;
        // Angles are in degrees, counter-clockwise from the positive X axis. The start values in
        // the cases below are for a clockwise fill.
        float start, range;
        switch (fillMethod)
        {
            // The centre is a corner, and the rectangle fills the quarter turn around it. From
            // BottomLeft that is 0 to 90, so a clockwise fill starts at 90. The mask on fillOrigin
            // keeps the value within 0 to 3.
            case FillMethod.Radial90:
                range = 90f;
                (center, start) = (Origin90)(fillOrigin & 3) switch
                {
                    Origin90.BottomLeft => (r.Min, 90f),
                    Origin90.TopLeft => (new Vector2(r.XMin, r.YMax), 0f),
                    Origin90.TopRight => (r.Max, 270f),
                    _ => (new Vector2(r.XMax, r.YMin), 180f),
                };
                // A counter-clockwise fill begins at the other end of the same quarter.
                if (!fillClockwise) start -= 90f;
                break;
            // The centre is the middle of one side, and the rectangle lies in the half turn facing
            // inwards: 0 to 180 from Bottom, so clockwise starts at 180.
            case FillMethod.Radial180:
                range = 180f;
                (center, start) = (Origin180)(fillOrigin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(r.Center.X, r.YMin), 180f),
                    Origin180.Left => (new Vector2(r.XMin, r.Center.Y), 90f),
                    Origin180.Top => (new Vector2(r.Center.X, r.YMax), 0f),
                    _ => (new Vector2(r.XMax, r.Center.Y), 270f),
                };
                if (!fillClockwise) start -= 180f;
                break;
            // A full turn begins and ends at the same angle, so the start needs no shift for the
            // direction.
            default:
                range = 360f;
                center = r.Center;
                start = (Origin360)(fillOrigin & 3) switch
                {
                    Origin360.Bottom => 270f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                break;
        }
        // A clockwise Radial90 fill from BottomLeft at 0.5 starts at 90 and sweeps 45, giving the
        // arc from 45 to 90 beside the left edge; counter-clockwise gives 0 to 45.
        float sweep = range * fillAmount;
        // The swept arc, walked counter-clockwise from a to b whatever the fill direction.
        float a = fillClockwise ? start - sweep : start;
        float b = a + sweep;
        BuildFan(vh, r, uv, center, a, b);
    }

    private void BuildFan(VertexHelper vh, Rect r, Vector4 uv, Vector2 center, float fromDeg, float toDeg)
    {
        // Indices count from here, as the helper may already hold vertices.
        int centerIndex = vh.CurrentVertCount;
        vh.AddVert(new Vector3(center, 0f), Color, MapUV(r, uv, center));
        var previous = BoundaryPoint(r, center, fromDeg);
        vh.AddVert(new Vector3(previous, 0f), Color, MapUV(r, uv, previous));
        int prevIndex = centerIndex + 1;
        // Corners of the rectangle strictly inside the swept angle, in angle order.
        Span<Vector2> corners = stackalloc Vector2[] { r.Max, new Vector2(r.XMin, r.YMax), r.Min, new Vector2(r.XMax, r.YMin) };
        // Degrees from fromDeg to the last corner added.
        float step = 0f;
        // Each pass adds the nearest corner ahead, or the end point when none is left before
        // toDeg. On a square, a clockwise Radial360 fill from Bottom at 0.5 spans 90 to 270: top
        // middle, corners at 135 and 225, then bottom middle, making three triangles. A full fill
        // makes five.
        while (true)
        {
            float nextAngle = toDeg;
            Vector2 nextPoint = default;
            bool corner = false;
            for (int i = 0; i < 4; i++)
            {
                var d = corners[i] - center;
                // In a Radial90 fill the fan's centre is itself a corner and has no direction.
                if (d.LengthSquared() < 1e-10f) continue;
                float ang = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
                // Unwrap the corner's angle to just after the current angle.
                float current = fromDeg + step;
                while (ang <= current + 1e-4f) ang += 360f;
                while (ang > current + 360f) ang -= 360f;
                // The tolerance leaves a corner lying on toDeg to the closing boundary point, so
                // it is not added twice. A corner already passed has been unwrapped a full turn
                // ahead and is not picked again.
                if (ang < nextAngle - 1e-4f) { nextAngle = ang; nextPoint = corners[i]; corner = true; }
            }
            var p = corner ? nextPoint : BoundaryPoint(r, center, toDeg);
            int index = vh.CurrentVertCount;
            vh.AddVert(new Vector3(p, 0f), Color, MapUV(r, uv, p));
            vh.AddTriangle(centerIndex, prevIndex, index);
            prevIndex = index;
            if (!corner) break;
            step = nextAngle - fromDeg;
        }
    }

    /// <summary>Where a ray from <paramref name="c"/> at an angle leaves the rectangle.</summary>
    private static Vector2 BoundaryPoint(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The ray leaves through whichever side it reaches first. From the centre of a 100 by 60
        // rectangle at 45 degrees, the right side is 70.7 away and the top 42.4, so it exits at
        // the top, 30 right and 30 up.
        float t = float.PositiveInfinity;
        // A nearly zero component is skipped, since rounding leaves the cosine of 90 degrees
        // slightly off zero and dividing by it would give a huge or wrongly signed distance.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        if (float.IsInfinity(t) || t < 0f) t = 0f;
        var p = c + d * t;
        // Clamping removes rounding errors that would put the point just outside the rectangle.
        return new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
    }

    private static Vector2 MapUV(Rect r, Vector4 uv, Vector2 p)
    {
        // A rectangle with no width or height maps to the minimum texture coordinate instead of
        // dividing by zero.
        float fx = r.Width > 0f ? (p.X - r.X) / r.Width : 0f;
        float fy = r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy);
    }

    // ---- hit test --------------------------------------------------------------------------------

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera)
    {
        // Graphic.Raycast asks the filters on parent objects too, so an image with a threshold can
        // also reject hits on graphics beneath it in the hierarchy.
        if (alphaHitTestMinimumThreshold <= 0f || sprite == null) return true;
        // No opacity can reach a threshold above 1, so the texture need not be sampled.
        if (alphaHitTestMinimumThreshold > 1f) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = AspectRect(RectTransform.Rect);
        if (r.Width <= 0f || r.Height <= 0f) return false;
        // The point becomes a fraction of the drawn rectangle, then a texture coordinate: a
        // quarter of the way across a sprite spanning u 0.5 to 1 reads 0.625.
        float fx = (local.X - r.X) / r.Width, fy = (local.Y - r.Y) / r.Height;
        var uv = sprite.OuterUV;
        float u = uv.X + (uv.Z - uv.X) * fx, v = uv.Y + (uv.W - uv.Y) * fy;
        return sprite.Texture.GetPixelBilinear(u, v).W >= alphaHitTestMinimumThreshold;
    }

    // ---- layout ----------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing is prepared in either pass, because the sizes below are computed from the sprite
    /// each time they are read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Both borders at full size: at this width a sliced image needs no shrinking and its centre
    /// just vanishes.
    /// </summary>
    public virtual float MinWidth => type is ImageType.Sliced or ImageType.Tiled && sprite != null ? (sprite.Border.X + sprite.Border.Z) * UnitsPerPixel : 0f;
    /// <summary>
    /// The same size SetNativeSize applies; without a sprite the image asks for no room.
    /// </summary>
    public virtual float PreferredWidth => sprite == null ? 0f : sprite.Rect.Width * UnitsPerPixel;
    public virtual float FlexibleWidth => -1f;
    public virtual float MinHeight => type is ImageType.Sliced or ImageType.Tiled && sprite != null ? (sprite.Border.Y + sprite.Border.W) * UnitsPerPixel : 0f;
    public virtual float PreferredHeight => sprite == null ? 0f : sprite.Rect.Height * UnitsPerPixel;
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;
}
