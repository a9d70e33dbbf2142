/*
 * Turns a scene recipe into raw RGBA pixels by painting back to front on one Skia canvas. Render
 * validates the recipe through CheckArt, builds a composer, gives it a canvas scaled to 1000 units
 * a side and calls Draw, which picks the layers from the recipe. The drawing methods share canvas,
 * horizon, the theme colours and one seeded random generator, so canvas must be set before Draw
 * runs and horizon before the landscape is painted. Paint order decides what hides what. The order
 * and number of random draws decide the picture, so an added, removed or moved draw changes
 * everything painted after it.
 */
using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// Draws a recipe's scene as flat colour areas with no anti-aliasing (the fill layer). Everything is laid out
/// in a 1000 × 1000 space; pure black hairlines are drawn line, the rest is colour. Same recipe, same pixels.
/// </summary>
public sealed partial class SceneComposer
{
    readonly SceneRecipe r;
    readonly SceneTheme t;
    readonly EmojiSource emoji;
    /// <summary>
    /// One sequence feeds the whole picture. Skipped items and untaken branches spend fewer
    /// numbers, so even a small change to a condition reshuffles whatever is painted later.
    /// </summary>
    readonly Random rng;
    readonly int size;
    /// <summary>How closely the background elements are laid (1 = as designed); raised when a picture has too few regions.</summary>
    readonly float density;
    /// <summary>
    /// Null until Render assigns it, and disposed when Render's inner block ends, so drawing
    /// methods may run only between those two points.
    /// </summary>
    SKCanvas canvas = null!;
    /// <summary>
    /// Draw replaces this from the recipe before it paints a landscape or an interior. A pattern
    /// picture returns before that and keeps 640.
    /// </summary>
    float horizon = 640;

    SceneComposer(SceneRecipe recipe, EmojiSource emoji, float density)
    {
        this.density = density;
        r = recipe;
        t = SceneTheme.Get(recipe.Theme);
        this.emoji = emoji;
        // The seed comes from the recipe alone, not from density. The same recipe at two densities
        // starts on the same numbers and drifts apart once a density-scaled count asks for more of
        // them.
        rng = new Random(recipe.Seed);
        size = recipe.Size;
    }

    /// <summary>Checks that every art name the recipe uses exists, before any drawing.</summary>
    public static void CheckArt(SceneRecipe recipe, EmojiSource emoji)
    {
        foreach (var s in recipe.Subjects)
        {
            // Figures drawn in code pass without a lookup; other names must exist in the emoji
            // source. The first problem found throws, so a recipe with several mistakes reports
            // them one at a time.
            if (!IsDrawn(s.Art) && !emoji.Has(s.Art)) throw new UserError($"recipe '{recipe.Id}' names missing art '{s.Art}'");
            if (!DetailKinds.Contains(s.Detail)) throw new UserError($"recipe '{recipe.Id}' names an unknown detail '{s.Detail}'");
        }
        SceneTheme.Get(recipe.Theme);
        if (!PatternKinds.Contains(recipe.Pattern)) throw new UserError($"recipe '{recipe.Id}' names an unknown pattern '{recipe.Pattern}'");
        CheckBands(recipe);
        // The centre figure is checked only when a pattern is set. Otherwise DrawnPumpkin is
        // appended as a filler, which IsDrawn accepts, so an unused centre name cannot reject the
        // recipe.
        foreach (var m in recipe.Motifs.Append(recipe.Pattern != "" ? recipe.Centre : DrawnPumpkin))
            if (!IsDrawn(m) && !emoji.Has(m)) throw new UserError($"recipe '{recipe.Id}' names missing art '{m}'");
        foreach (var p in recipe.Props.Concat(recipe.Backdrop).Append(recipe.Ground).Append(recipe.Moon))
            if (!Known.Contains(p)) throw new UserError($"recipe '{recipe.Id}' names missing art '{p}'");
        if (!SkyKinds.Contains(recipe.Sky)) throw new UserError($"recipe '{recipe.Id}' names an unknown sky '{recipe.Sky}'");
        if (!FrameKinds.Contains(recipe.Frame)) throw new UserError($"recipe '{recipe.Id}' names an unknown frame '{recipe.Frame}'");
    }

    /// <summary>
    /// One vocabulary serves props, backdrops, grounds and moons. A new word for one of these slots
    /// has to be added here as well as where it is drawn, or CheckArt rejects the recipe before
    /// Render paints anything.
    /// </summary>
    static readonly HashSet<string> Known =
    [
        "full", "crescent", "none", "hills", "graveyard", "street", "interior", "table", "swamp", "road",
        "castle", "houses", "town", "forest", "church", "mountains",
        "fence", "ironfence", "web", "bats", "candles", "leaves", "grass", "pumpkins", "bunting", "frame",
        "stainedglass", "shelf", "bricks", "candy", "stars", "clouds", "path", "mushrooms", "window",
    ];

    public static byte[] Render(SceneRecipe recipe, EmojiSource emoji, float density = 1)
    {
        CheckArt(recipe, emoji);
        var c = new SceneComposer(recipe, emoji, density);
        // Four bytes a pixel in red, green, blue, alpha order, so a size of 500 returns 500 × 500
        // × 4 = 1,000,000 bytes.
        using var bmp = new SKBitmap(new SKImageInfo(c.size, c.size, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed before the pixels are read below, so the drawing is finished by
        // the time the bytes are taken.
        using (var canvas = new SKCanvas(bmp))
        {
            c.canvas = canvas;
            canvas.Clear(SKColors.White);
            // Lets the drawing code work in 1000 units whatever the output size: at size 500 the
            // scale is 0.5 and a 20-unit step covers 10 pixels. It must come before Draw, which
            // relies on it.
            canvas.Scale(c.size / 1000f);
            c.Draw();
        }
        return bmp.Bytes;
    }

    bool Has(string prop) => r.Props.Contains(prop);

    /// <summary>The icons the props scatter over a picture.</summary>
    public static IEnumerable<string> PropArt(IEnumerable<string> props) => props.SelectMany(p => p switch
    {
        "pumpkins" => ["jack-o-lantern"],
        "mushrooms" => ["mushroom", "brown-mushroom"],
        "leaves" => ["fallen-leaf", "maple-leaf", "leaf-fluttering-in-wind"],
        "candy" => ["candy", "lollipop", "wrapped-gift"],
        "candles" => ["candle"],
        "bats" => ["bat"],
        "web" => ["spider"],
        _ => Array.Empty<string>(),
    });
    /// <summary>How many more of the small scene elements (stars, bushes, tufts, scattered leaves) a picture that needs more pieces gets.</summary>
    float More => 1 + (density - 1) * 1.7f;
    /// <summary>
    /// Spends one number from rng and maps it linearly from a towards b. The bounds may arrive
    /// reversed: Rand(80, 70) still gives a value between 70 and 80, which some horizon-based
    /// ranges rely on.
    /// </summary>
    float Rand(float a, float b) => a + (float)rng.NextDouble() * (b - a);
    /// <summary>
    /// Anti-aliasing is off so that edges carry no blended pixels and an area keeps exactly its
    /// palette colour up to its border.
    /// </summary>
    static SKPaint Fill(string hex) => new() { Color = SceneTheme.C(hex), IsAntialias = false, Style = SKPaintStyle.Fill };
    /// <summary>
    /// A width of 0 is Skia's hairline, one pixel wide at any scale. Other widths follow the canvas
    /// scale, so Line(3) is 6 pixels wide at size 2000 while Line() stays at one.
    /// </summary>
    static SKPaint Line(float width = 0) => new() { Color = SKColors.Black, IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    void Draw()
    {
        // A pattern replaces the whole scene: horizon, sky, subjects and props below are not
        // reached.
        if (r.Pattern != "") { Mandala(); return; }
        // The clamp keeps room for both sky and ground: a recipe value of 0.9 becomes 800 and 0.2
        // becomes 350. Most landscape positions are offsets from this number.
        horizon = Math.Clamp(r.Horizon, 0.35f, 0.8f) * 1000;
        // Indoor grounds skip the sky, moon, backdrops and Ground, so Ground's switch needs no
        // case for them.
        bool inside = r.Ground is "interior" or "table";
        if (inside) Interior();
        else
        {
            SkyStyle();
            // Stars in every night sky, a few big ones rather than a spray; the busy skies get fewer.
            Stars((int)((r.Sky == "stars" ? 22 : r.Sky is "rays" or "rings" ? 10 : 15) * More), 0, horizon - 160);
            // Comes after the stars and before the clouds, because a cloud may be placed to drift
            // across the moon.
            Moon();
            if (Has("clouds")) Clouds();
            // Backdrops are painted in recipe order, a later one over an earlier one. Ground
            // follows and covers their feet, which is why buildings can be drawn a little below
            // their base line.
            foreach (var b in r.Backdrop) Backdrop(b);
            Ground();
        }
        if (Has("path")) Path();
        if (Has("ironfence")) IronFence();
        if (Has("fence")) Fence();
        if (Has("grass")) Grass();
        // Subjects come after the path, fences and grass, so they stand in front of them. The
        // scattered props, bats, web and bunting below go over the subjects, and the frame comes
        // last so that nothing crosses it.
        foreach (var s in r.Subjects) Figure(s);
        if (Has("pumpkins")) Scatter(["jack-o-lantern"], 3, 780, 950, 80, 120);
        if (Has("mushrooms")) Scatter(["mushroom", "brown-mushroom"], (int)(4 * More), 840, 960, 55, 80);
        if (Has("leaves")) Scatter(["fallen-leaf", "maple-leaf", "leaf-fluttering-in-wind"], (int)(5 * More), 800, 960, 45, 70, rotate: true);
        if (Has("candy")) Scatter(["candy", "lollipop", "wrapped-gift"], (int)(4 * More), 800, 950, 60, 90, rotate: true);
        if (Has("candles")) Candles();
        if (Has("bats")) Bats();
        if (Has("web")) Web();
        if (Has("bunting")) Bunting();
        if (Has("frame")) FrameStyle();
    }

    // ---- sky ------------------------------------------------------------------------------------------

    void Sky(float top, float bottom)
    {
        // Base colour for the strip that stays visible below the lowest wavy band. It is Sky[2]
        // while the lowest band is Sky[3], so the two remain separate shapes.
        canvas.DrawRect(0, top, 1000, bottom - top, Fill(t.Sky[2]));
        float phase = Rand(0, 6.28f);
        // Top to bottom; neighbours never share a colour, so each band stays its own shape.
        ReadOnlySpan<int> tone = [0, 1, 0, 1, 0, 1, 2, 1, 2, 1, 2, 3];
        // More bands, not narrower slivers, in a picture that needs more pieces.
        int bands = Math.Min(12, 8 + (int)((More - 1) * 2.6f));
        // Each band is a shape reaching from the top down to its own edge, so the tallest must be
        // painted first and the shorter ones laid over it. Counting upwards would bury all but the
        // last.
        for (int k = bands - 1; k >= 0; k--)
        {
            // The extra 1.2 in the divisor keeps the lowest edge clear of the horizon. With top 0,
            // horizon 640 and 8 bands the spacing is about 69.6, so the last edge lies near 557
            // and its waves, at most 32 deep, stay above 640.
            float edge = top + (k + 1) * (horizon - top) / (bands + 1.2f);
            using var path = new SKPathBuilder();
            path.MoveTo(0, top);
            path.LineTo(1000, top);
            for (float x = 1000; x >= 0; x -= 20)
                path.LineTo(x, edge + 22 * MathF.Sin(x * 0.008f + phase + k * 1.7f) + 10 * MathF.Sin(x * 0.021f + k));
            path.Close();
            // Takes the tones from the end of the table, so the lowest band is Sky[3] at any
            // count. With 8 bands k runs over entries 4 to 11; with 12 it runs over the whole
            // table.
            canvas.DrawPath(path, Fill(t.Sky[tone[k + 12 - bands]]));
        }
    }

    void Stars(int count, float top, float bottom)
    {
        // The count is the number of tries. A star that falls near the moon is dropped and not
        // placed again, so fewer may appear.
        for (int i = 0; i < count; i++)
        {
            // Clear of the picture's edge: a star there is a piece of border, not of the sky.
            float x = Rand(110, 890), y = Rand(top + 110, bottom);
            float dx = x - r.MoonX * 1000, dy = y - r.MoonY * 1000;
            // The keep-out circle is 1.7 moon radii and the halo 1.5, so for a moon of radius 100
            // a star's centre stays at least 20 units outside the halo.
            if (r.Moon != "none" && MathF.Sqrt(dx * dx + dy * dy) < r.MoonR * 1000 * 1.7f) continue;
            // About one star in three is a four-pointed sparkle, with a narrower waist than the
            // five-pointed ones.
            bool sparkle = rng.Next(3) == 0;
            float rad = sparkle ? Rand(30, 38) : Rand(26, 34);
            using var p = StarPath(x, y, rad, sparkle ? rad * 0.42f : rad * 0.5f, sparkle ? 4 : 5, Rand(0, 1));
            canvas.DrawPath(p, Fill(t.Star));
        }
    }

    /// <summary>
    /// Walks round the centre alternating outer and inner radius, starting from straight up. A turn
    /// of 1 rotates by exactly one point spacing, 72 degrees for five points, so values from 0 to 1
    /// cover every distinct orientation. The caller disposes the returned builder.
    /// </summary>
    static SKPathBuilder StarPath(float cx, float cy, float ro, float ri, int points, float turn)
    {
        var p = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (i / (float)(points * 2) + turn / points) * MathF.Tau - MathF.PI / 2, rr = i % 2 == 0 ? ro : ri;
            float x = cx + rr * MathF.Cos(a), y = cy + rr * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    void Moon()
    {
        if (r.Moon == "none") return;
        float cx = r.MoonX * 1000, cy = r.MoonY * 1000, rad = r.MoonR * 1000;
        // The moon is built from the largest circle inwards, each smaller one covering the middle
        // of the last. The rays start at the moon's own radius, but the ring painted after them
        // hides them out to 1.22 radii, so they show only from there to 1.5.
        canvas.DrawCircle(cx, cy, rad * 1.5f, Fill(t.Halo));
        // The halo is leaded into petals of light.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            canvas.DrawLine(cx + rad * MathF.Cos(a), cy + rad * MathF.Sin(a), cx + rad * 1.5f * MathF.Cos(a), cy + rad * 1.5f * MathF.Sin(a), Line(2));
        }
        // Picks a sky tone by height so the ring looks like sky between moon and halo: a moon at y
        // 200 gets Sky[1], one at y 600 gets Sky[3]. The cap keeps the index on the last tone
        // used.
        canvas.DrawCircle(cx, cy, rad * 1.22f, Fill(t.Sky[Math.Min(3, 1 + (int)(cy / 250))]));
        if (r.Moon == "crescent")
        {
            using var a = new SKPathBuilder(); a.AddCircle(cx, cy, rad);
            // The circle cut away sits up and to the right, so the crescent left over is lit on
            // its lower left. For a radius of 100 it is shifted 45 right and 20 up, with a radius
            // of 85.
            using var b = new SKPathBuilder(); b.AddCircle(cx + rad * 0.45f, cy - rad * 0.2f, rad * 0.85f);
            using var cres = a.Op(b, SKPathOp.Difference);
            canvas.DrawPath(cres, Fill(t.Moon));
            // Leaves before the shaded spots, so a crescent spends no random numbers here and a
            // full moon does.
            return;
        }
        canvas.DrawCircle(cx, cy, rad, Fill(t.Moon));
        for (int i = 0; i < 3; i++)
        {
            // A spot's centre lies at most 0.6 radii out and its own radius is at most 0.26, so it
            // reaches 0.86 and never crosses the moon's rim.
            float a = Rand(0, MathF.Tau), d = Rand(0.1f, 0.6f) * rad;
            canvas.DrawCircle(cx + d * MathF.Cos(a), cy + d * MathF.Sin(a), Rand(0.16f, 0.26f) * rad, Fill(t.MoonShade));
        }
    }

    void Clouds()
    {
        // Three clouds at normal density, since 3.5 is cut down to 3, and no more than six however
        // dense the picture.
        for (int i = 0; i < Math.Min(6, (int)(3.5f * More)); i++)
        {
            // One cloud drifts across the moon, unless the moon's rays are the sky's point.
            bool overMoon = i == 0 && r.Sky != "rays" && r.Moon != "none";
            float cx = overMoon ? r.MoonX * 1000 + Rand(-60, 60) : Rand(100, 900), cy = overMoon ? r.MoonY * 1000 + r.MoonR * 700 : Rand(120, horizon - 180);
            float w = Rand(200, 300);
            // Each puff its own piece, in two tones, the way glass clouds are leaded.
            for (int k = 0; k < 7; k++)
            {
                // Puffs advance by an eighth of the cloud's width but are wider than that, so they
                // overlap: for w = 240 the step is 30 and a puff is about 79 wide. Each is filled
                // and outlined before the next, so a later puff hides part of the earlier outline.
                var oval = SKRect.Create(cx - w / 2 + k * w / 8, cy - Rand(20, 44), w / 3.5f + 10, Rand(54, 72));
                canvas.DrawOval(oval, Fill(k % 2 == 0 ? t.Cloud : t.Halo));
                canvas.DrawOval(oval, Line(3));
            }
        }
    }

    /// <summary>Round bushes along the far hills, each with a lit side.</summary>
    void Bushes()
    {
        // Nine to eleven at normal density. Each bush gets an equal slot across the width plus a
        // small shift, so they spread out without looking evenly spaced.
        int n = (int)((9 + rng.Next(3)) * More);
        for (int i = 0; i < n; i++)
        {
            float x = (i + 0.5f) * 1000 / n + Rand(-30, 30), y = horizon + Rand(70, 150), rr = Rand(30, 46);
            canvas.DrawCircle(x, y, rr, Fill(t.Hills[2]));
            // The two side lobes go over the main circle in different colours, which splits a bush
            // into three pieces instead of one blob.
            canvas.DrawCircle(x - rr * 0.75f, y + rr * 0.25f, rr * 0.7f, Fill(t.Grass));
            canvas.DrawCircle(x + rr * 0.8f, y + rr * 0.3f, rr * 0.6f, Fill(t.Hills[0]));
        }
    }

    /// <summary>Tufts and stones along the ground, each its own small piece.</summary>
    void Tufts()
    {
        int n = (int)((9 + rng.Next(3)) * More);
        for (int i = 0; i < n; i++)
        {
            // Slots across the width keep the pieces from bunching, while the height is free from
            // 120 below the horizon down to 960.
            float x = (i + 0.5f) * 1000 / n + Rand(-25, 25), y = Rand(horizon + 120, 960);
            if (rng.Next(2) == 0) canvas.DrawOval(x, y, Rand(24, 34), Rand(16, 22), Fill(rng.Next(2) == 0 ? t.Stone : t.StoneDark));
            else
            {
                using var p = new SKPathBuilder();
                p.MoveTo(x - 30, y + 12); p.LineTo(x - 16, y - 34); p.LineTo(x - 4, y - 4); p.LineTo(x + 8, y - 40); p.LineTo(x + 18, y - 2); p.LineTo(x + 32, y - 30); p.LineTo(x + 34, y + 12); p.Close();
                canvas.DrawPath(p, Fill(t.Grass));
            }
        }
    }

    // ---- backdrops ------------------------------------------------------------------------------------

    void Backdrop(string kind)
    {
        // A kind without a case here draws nothing and raises no error.
        switch (kind)
        {
            case "mountains":
            {
                using var p = new SKPathBuilder();
                p.MoveTo(0, horizon + 40);
                var peaks = new List<SKPoint>();
                // Peaks are recorded while the outline is built, so the caps and ridges below can
                // start exactly on them. The random step may stop short of the right edge; the
                // next line carries the outline there.
                for (float x = 0; x <= 1000; x += Rand(90, 150)) { var pt = new SKPoint(x, horizon - Rand(90, 230)); peaks.Add(pt); p.LineTo(pt); }
                p.LineTo(1000, horizon - 80); p.LineTo(1000, horizon + 60); p.LineTo(0, horizon + 60); p.Close();
                canvas.DrawPath(p, Fill(t.Hills[0]));
                canvas.Save();
                // Caps and ridges are drawn larger than the rock and trimmed by this clip. The
                // cap's tip, for one, starts 4 units above the peak so that no rock shows over the
                // snow.
                canvas.ClipPath(p);
                foreach (var pk in peaks)
                {
                    // Snow on the high peaks, and ridges that split each face into lit and shaded rock.
                    if (pk.Y < horizon - 150)
                    {
                        using var cap = new SKPathBuilder();
                        cap.MoveTo(pk.X - 60, pk.Y + 60); cap.LineTo(pk.X, pk.Y - 4); cap.LineTo(pk.X + 60, pk.Y + 60);
                        cap.LineTo(pk.X + 22, pk.Y + 44); cap.LineTo(pk.X, pk.Y + 64); cap.LineTo(pk.X - 24, pk.Y + 44); cap.Close();
                        canvas.DrawPath(cap, Fill(t.Cloud));
                    }
                    // Two ridges leave each peak, one nearly straight down and one well to the
                    // right, and run to the bottom of the range so that they divide the face
                    // completely.
                    canvas.DrawLine(pk.X, pk.Y, pk.X + Rand(-40, 40), horizon + 60, Line(3));
                    canvas.DrawLine(pk.X, pk.Y, pk.X + Rand(50, 90), horizon + 60, Line(3));
                }
                canvas.Restore();
                break;
            }
            case "castle": Castle(Rand(380, 620), horizon + 20); break;
            case "houses":
                // The random step between houses is drawn after each house is finished, so a
                // change to how many numbers House uses moves the houses that follow.
                for (float x = 60; x < 1000; x += Rand(170, 230)) House(x + Rand(-20, 20), horizon + 40, Rand(90, 130), Rand(120, 190));
                break;
            case "town": Town(); break;
            case "church": Church(Rand(250, 750), horizon + 30); break;
            case "forest":
                for (float x = 40; x < 1000; x += Rand(150, 230)) Tree(x + Rand(-30, 30), horizon + 80, Rand(230, 360), rng.Next(2) == 0 ? t.Iron : t.WoodDark);
                break;
        }
    }

    void Castle(float cx, float baseY)
    {
        var body = Fill(t.WallDark);
        // The wall continues 40 units below baseY to give the hills, painted later with wavy
        // crests, something to overlap. The towers below do the same.
        canvas.DrawRect(cx - 170, baseY - 180, 340, 220, body);
        Courses(SKRect.Create(cx - 170, baseY - 180, 340, 220), 40, 64);
        for (int i = 0; i < 9; i++) canvas.DrawRect(cx - 170 + i * 40, baseY - 200, 22, 22, body);
        float[] towers = [-200, -60, 60, 200];
        for (int i = 0; i < towers.Length; i++)
        {
            // The two inner towers are taller and narrower than the outer pair, which gives the
            // castle its raised middle.
            float x = cx + towers[i], h = i is 1 or 2 ? Rand(300, 380) : Rand(230, 280), w = i is 1 or 2 ? 70 : 84;
            canvas.DrawRect(x - w / 2, baseY - h, w, h + 40, body);
            Courses(SKRect.Create(x - w / 2, baseY - h, w, h + 40), 40, w / 2);
            using var roof = new SKPathBuilder();
            roof.MoveTo(x - w / 2 - 14, baseY - h); roof.LineTo(x, baseY - h - Rand(90, 140)); roof.LineTo(x + w / 2 + 14, baseY - h); roof.Close();
            canvas.DrawPath(roof, Fill(t.Wall));
            // Windows repeat every 70 units down the tower and stop 40 above the base, so a taller
            // tower simply gets more of them.
            for (float wy = baseY - h + 40; wy < baseY - 40; wy += 70) ArchWindow(x, wy, 22, 36, t.Lit);
        }
        ArchWindow(cx, baseY - 80, 44, 80, t.Wood);
        canvas.DrawLine(cx, baseY - 80 - 22, cx, baseY, Line());
    }

    /// <summary>Stone courses over a wall: rows of blocks with staggered joints.</summary>
    void Courses(SKRect wall, float rowH, float blockW)
    {
        canvas.Save();
        // Rows and joints are laid out in whole steps and overshoot the wall; the clip trims them
        // to it.
        canvas.ClipRect(wall);
        int row = 0;
        // Counts up from the bottom and goes one row past the top so that a partial top row still
        // gets its joints. A wall 220 high with rows of 40 takes six passes: the sixth line falls
        // 20 above the wall and is clipped, but its joints fill the last 20 units.
        for (float y = wall.Bottom - rowH; y > wall.Top - rowH; y -= rowH, row++)
        {
            canvas.DrawLine(wall.Left, y, wall.Right, y, Line(2));
            for (float x = wall.Left + (row % 2) * blockW / 2; x < wall.Right; x += blockW) canvas.DrawLine(x, y, x, y + rowH, Line(2));
        }
        canvas.Restore();
    }

    void ArchWindow(float cx, float top, float w, float h, string colour)
    {
        using var p = new SKPathBuilder();
        // The rectangle starts half a width below the top and a circle of that radius closes it,
        // so the shape spans exactly top to top + h. For 22 × 36 the rectangle is 25 high. The
        // height must be at least half the width.
        p.AddRect(SKRect.Create(cx - w / 2, top + w / 2, w, h - w / 2));
        p.AddCircle(cx, top + w / 2, w / 2);
        canvas.DrawPath(p, Fill(colour));
    }

    void House(float x, float baseY, float w, float h)
    {
        // Moves only the top of the wall sideways while the foot stays put. The roof tip moves
        // twice as far, and the window and door a fraction of it, so the parts follow the slant.
        float lean = Rand(-8, 8);
        using var body = new SKPathBuilder();
        body.MoveTo(x - w / 2, baseY); body.LineTo(x - w / 2 + lean, baseY - h); body.LineTo(x + w / 2 + lean, baseY - h); body.LineTo(x + w / 2, baseY); body.Close();
        canvas.DrawPath(body, Fill(t.WallDark));
        canvas.Save();
        canvas.ClipPath(body);
        // Clapboards, wide enough to be pieces of their own.
        for (float y = baseY - 36; y > baseY - h; y -= 36) canvas.DrawLine(x - w, y, x + w, y, Line(2));
        canvas.Restore();
        // The chimney is painted before the roof, which then hides its foot.
        canvas.DrawRect(x + w / 4 + lean, baseY - h - 70, 24, 64, Fill(t.Stone));
        using var roof = new SKPathBuilder();
        float peak = Rand(70, 100);
        roof.MoveTo(x - w / 2 - 22 + lean, baseY - h + 4); roof.LineTo(x + lean * 2, baseY - h - peak); roof.LineTo(x + w / 2 + 22 + lean, baseY - h + 4); roof.Close();
        canvas.DrawPath(roof, Fill(t.Wall));
        Shingles(roof, new SKRect(x - w, baseY - h - peak, x + w, baseY - h + 4), 30, 44);
        // One big lit window with four panes, and a door.
        float ww = Math.Max(44, w * 0.36f), wx = x - w / 2 + w * 0.12f + lean * 0.5f, wy = baseY - h + 24;
        bool lit = rng.Next(4) != 0;
        canvas.DrawRect(wx, wy, ww, ww * 1.1f, Fill(lit ? t.Lit : t.Iron));
        canvas.DrawLine(wx + ww / 2, wy, wx + ww / 2, wy + ww * 1.1f, Line(3));
        canvas.DrawLine(wx, wy + ww * 0.55f, wx + ww, wy + ww * 0.55f, Line(3));
        float dw = Math.Max(30, w * 0.28f);
        ArchWindow(x + w / 2 - w * 0.12f - dw / 2 + lean * 0.3f, baseY - h * 0.45f, dw, h * 0.45f, t.Wood);
    }

    /// <summary>
    /// A street of real houses in two rows: small far ones along the skyline with a lit window or two, and near
    /// ones with floors of four-paned windows, a door, a chimney and a shingled roof.
    /// </summary>
    void Town()
    {
        for (float x = 30; x < 1000; x += Rand(105, 135)) TownHouse(x + Rand(-10, 10), horizon - 40, Rand(80, 105), Rand(130, 200), far: true);
        for (float x = 20; x < 1000; x += Rand(150, 185)) TownHouse(x + Rand(-15, 15), horizon + 20, Rand(120, 150), Rand(150, 200), far: false);
        for (float x = 110; x < 1000; x += Rand(200, 240)) TownHouse(x + Rand(-15, 15), horizon + 90, Rand(140, 175), Rand(180, 230), far: false);
    }

    void TownHouse(float x, float baseY, float w, float h, bool far)
    {
        var wall = SKRect.Create(x - w / 2, baseY - h, w, h);
        // Neighbours are painted differently, so no one wall colour takes over the street.
        canvas.DrawRect(wall, Fill(far ? t.Wall : rng.Next(3) switch { 0 => t.WallDark, 1 => t.Stone, _ => t.Wood }));
        // Clapboards, wide enough to be pieces of their own; windows and the door sit on their joints.
        float board = Rand(32, 38);
        if (!far)
            for (float y = baseY - board; y > baseY - h + board * 0.7f; y -= board) canvas.DrawLine(x - w / 2, y, x + w / 2, y, Line(2));
        canvas.DrawRect(wall, Line(3));
        float peak = Rand(60, 95);
        // Painted before the roof, which hides the lower part. On a wall 150 wide the slope at the
        // chimney's left side is about two thirds of the way up, and the chimney reaches three
        // quarters, so its top shows.
        canvas.DrawRect(x + w / 5, baseY - h - peak * 0.75f, 26, peak * 0.75f, Fill(t.Stone));
        using var roof = new SKPathBuilder();
        roof.MoveTo(x - w / 2 - 16, baseY - h + 2); roof.LineTo(x, baseY - h - peak); roof.LineTo(x + w / 2 + 16, baseY - h + 2); roof.Close();
        canvas.DrawPath(roof, Fill(far ? t.WallDark : t.Wall));
        RoofTiles(roof, x, baseY - h + 2, w / 2 + 16, baseY - h - peak, Rand(30, 36), Rand(42, 54));
        canvas.DrawPath(roof, Line(3));
        if (far)
        {
            // Seen from afar: single panes, most of them lit.
            for (float wy = baseY - h + 26; wy < baseY - 60; wy += 66)
                for (float wx = x - w / 2 + 24; wx + 28 < x + w / 2 - 24; wx += 56)
                    if (!NearEdge(wx) && !NearEdge(wx + 28)) canvas.DrawRect(wx, wy, 28, 38, Fill(rng.Next(3) == 0 ? t.Iron : t.Lit));
            // Far houses end here, without a door or divided panes.
            return;
        }
        // Each house has its own window width, so a street is not one window repeated; a window spans two
        // clapboards, and the wall between two windows stays wide enough to be a piece, not a bar of line.
        float ww = Rand(52, 62), wh = board * 2;
        // Fits as many columns as leave 28 units of wall on both sides of each window. A wall of
        // 200 with windows of 56 gives 172 / 84, so two columns with gaps of about 29. A narrower
        // wall still gets one column, with whatever gap is left.
        int cols = Math.Max(1, (int)((w - 28) / (ww + 28)));
        float gap = (w - cols * ww) / (cols + 1);
        // The lowest windows cover the fourth and fifth boards, leaving one board free above the
        // two-board door; each row above is three boards higher. A low wall may get none: at board
        // 32 and height 180 the first top would be 160 up, past the limit of about 158.
        for (float wy = baseY - 5 * board; wy > baseY - h + board * 0.7f; wy -= 3 * board)
            for (int c = 0; c < cols; c++)
            {
                float wx = x - w / 2 + gap + c * (ww + gap);
                if (NearEdge(wx) || NearEdge(wx + ww)) continue;
                // Lamplight and moonlight in the panes, and a few dark rooms.
                canvas.DrawRect(wx, wy, ww, wh, Fill(rng.Next(5) switch { 0 => t.Iron, 1 or 2 => t.Moon, _ => t.Lit }));
                canvas.DrawLine(wx + ww / 2, wy, wx + ww / 2, wy + wh, Line(3));
                canvas.DrawLine(wx, wy + wh / 2, wx + ww, wy + wh / 2, Line(3));
                canvas.DrawRect(wx, wy, ww, wh, Line(3));
            }
        // This is the left edge of a door 56 wide, centred a fifth of the wall's width to the left
        // or right of the middle.
        float dx = x + (rng.Next(2) == 0 ? -1 : 1) * w * 0.2f - 28;
        // Both sides of the door are tested, so a house near the picture's side goes without one.
        // The door is the last thing drawn, so returning loses nothing else.
        if (NearEdge(dx) || NearEdge(dx + 56)) return;
        canvas.DrawRect(dx, baseY - 2 * board, 56, 2 * board, Fill(t.Wood));
        canvas.DrawRect(dx, baseY - 2 * board, 56, 2 * board, Line(3));
        canvas.DrawLine(dx + 28, baseY - 2 * board, dx + 28, baseY, Line(3));
    }

    /// <summary>Whether a piece starting or ending here would lie in the picture's outer band, where it reads as border.</summary>
    static bool NearEdge(float x) => x < 92 || x > 908;

    /// <summary>
    /// Shingles over a gable roof, course by course from the eaves: courses stop where the roof gets too narrow
    /// (the peak stays one piece) and no joint falls so near the slope that it cuts off a sliver.
    /// </summary>
    void RoofTiles(SKPathBuilder roof, float cx, float eaves, float halfWidth, float peak, float rowH, float shingleW)
    {
        canvas.Save();
        canvas.ClipPath(roof);
        // Half the roof's width at a given height, falling in a straight line from halfWidth at
        // the eaves to 0 at the peak.
        float HalfAt(float y) => halfWidth * (y - peak) / (eaves - peak);
        int row = 0;
        // A course is drawn only if the roof at its upper edge is at least 2.4 shingles wide. With
        // shingles of 50 the courses stop once that width drops below 120.
        for (float y0 = eaves, y1 = eaves - rowH; HalfAt(y1) * 2 >= 2.4f * shingleW; y0 = y1, y1 -= rowH, row++)
        {
            float hw = HalfAt(y1);
            canvas.DrawLine(cx - hw - 30, y1, cx + hw + 30, y1, Line(2));
            // Joints are measured from the slope at the course's narrow upper edge, so a whole
            // joint lies inside the roof. Starting 0.6 or 1.1 shingles in staggers the rows, and
            // stopping half a shingle from the right avoids a sliver there.
            for (float sx = -hw + shingleW * (row % 2 == 0 ? 0.6f : 1.1f); sx < hw - shingleW * 0.5f; sx += shingleW)
                if (!NearEdge(cx + sx)) canvas.DrawLine(cx + sx, y1, cx + sx, y0, Line(2));
        }
        canvas.Restore();
    }

    /// <summary>Rows of shingles over a roof: courses along the eaves with staggered joints.</summary>
    void Shingles(SKPathBuilder roof, SKRect bounds, float rowH, float shingleW)
    {
        canvas.Save();
        canvas.ClipPath(roof);
        int row = 0;
        // Unlike RoofTiles, the courses run nearly to the peak and the joints follow the bounding
        // box, so the clip alone cuts them at the slopes.
        for (float y = bounds.Bottom - rowH; y > bounds.Top; y -= rowH, row++)
        {
            canvas.DrawLine(bounds.Left, y, bounds.Right, y, Line(2));
            for (float sx = bounds.Left + (row % 2) * shingleW / 2; sx < bounds.Right; sx += shingleW) canvas.DrawLine(sx, y, sx, y + rowH, Line(2));
        }
        canvas.Restore();
    }

    void Church(float cx, float baseY)
    {
        var body = Fill(t.WallDark);
        canvas.DrawRect(cx - 140, baseY - 170, 280, 200, body);
        Courses(SKRect.Create(cx - 140, baseY - 170, 280, 200), 40, 70);
        using var roof = new SKPathBuilder();
        roof.MoveTo(cx - 160, baseY - 168); roof.LineTo(cx, baseY - 260); roof.LineTo(cx + 160, baseY - 168); roof.Close();
        canvas.DrawPath(roof, Fill(t.Wall));
        // The tower goes over the nave roof, so it stands in front, and its spire is added
        // afterwards to cover its top edge.
        canvas.DrawRect(cx - 40, baseY - 380, 80, 200, body);
        Courses(SKRect.Create(cx - 40, baseY - 380, 80, 200), 40, 40);
        using var spire = new SKPathBuilder();
        spire.MoveTo(cx - 52, baseY - 378); spire.LineTo(cx, baseY - 520); spire.LineTo(cx + 52, baseY - 378); spire.Close();
        canvas.DrawPath(spire, Fill(t.Wall));
        canvas.DrawCircle(cx, baseY - 310, 26, Fill(t.Lit));
        for (int i = 0; i < 8; i++) { float a = i * MathF.Tau / 8; canvas.DrawLine(cx, baseY - 310, cx + 26 * MathF.Cos(a), baseY - 310 + 26 * MathF.Sin(a), Line()); }
        // Skips the middle, where the door goes, and places windows 55 and 110 to either side. The
        // shift by 2 makes the colour index start at 0, and the remainder keeps it within however
        // many glass colours the theme has.
        for (int i = -2; i <= 2; i++) if (i != 0) ArchWindow(cx + i * 55, baseY - 140, 26, 60, t.Glass[(i + 2) % t.Glass.Length]);
        ArchWindow(cx, baseY - 100, 50, 130, t.Wood);
    }

    void Tree(float x, float baseY, float h, string colour)
    {
        // One paint is shared by the whole recursion. Each branch sets the width and draws itself
        // before calling its children, because they overwrite that width.
        var paint = new SKPaint { Color = SceneTheme.C(colour), IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        void Branch(float x0, float y0, float angle, float len, float width, int depth)
        {
            float x1 = x0 + len * MathF.Cos(angle), y1 = y0 + len * MathF.Sin(angle);
            paint.StrokeWidth = width;
            using var p = new SKPathBuilder();
            p.MoveTo(x0, y0);
            p.QuadTo((x0 + x1) / 2 + Rand(-len, len) * 0.15f, (y0 + y1) / 2 + Rand(-len, len) * 0.15f, x1, y1);
            canvas.DrawPath(p, paint);
            if (depth == 0) return;
            // The first two forks split in two and the next two in two or three, so a tree ends in
            // 16 to 36 twigs. Thickness shrinks by 0.62 a level but stops at 5, so twigs do not
            // fade to threads: 27, 16.7, 10.4, 6.4, 5.
            int kids = depth > 2 ? 2 : rng.Next(2, 4);
            for (int k = 0; k < kids; k++)
                Branch(x1, y1, angle + Rand(-0.75f, 0.75f), len * Rand(0.6f, 0.75f), Math.Max(5, width * 0.62f), depth - 1);
        }
        // Points up, since y grows downwards, with a slight tilt. The trunk alone takes 0.42 of h,
        // so h sets the scale of the tree rather than its exact height.
        Branch(x, baseY, -MathF.PI / 2 + Rand(-0.1f, 0.1f), h * 0.42f, h * 0.09f, 4);
    }

    // ---- ground ---------------------------------------------------------------------------------------

    void HillBand(float y, float amp, string colour, float freq)
    {
        // Both waves take their shift from this one number, so a band costs a single random draw.
        // The crest stays within 1.4 times amp of y: 56 units for an amp of 40.
        float ph = Rand(0, 6.28f);
        using var p = new SKPathBuilder();
        // The band is filled all the way down to the bottom edge, so nearer bands must be painted
        // after farther ones or they would be covered.
        p.MoveTo(0, 1000);
        for (float x = 0; x <= 1000; x += 10) p.LineTo(x, y + amp * MathF.Sin(x * freq + ph) + amp * 0.4f * MathF.Sin(x * freq * 2.7f + ph * 2));
        p.LineTo(1000, 1000); p.Close();
        canvas.DrawPath(p, Fill(colour));
    }

    void Ground()
    {
        // A street brings its own houses and paving, so it skips the hills, bushes and tufts.
        if (r.Ground == "street") { Street(); return; }
        HillBand(horizon + 30, 40, t.Hills[0], 0.006f);
        HillBand(horizon + 70, 30, t.Hills[2], 0.011f);
        HillBand(horizon + 110, 34, t.Hills[1], 0.009f);
        switch (r.Ground)
        {
            case "hills": HillBand(horizon + 200, 30, t.Ground, 0.007f); break;
            case "graveyard": HillBand(horizon + 180, 26, t.Ground, 0.005f); break;
            case "swamp": HillBand(horizon + 170, 20, t.Ground, 0.01f); break;
            case "road": HillBand(horizon + 190, 24, t.Ground, 0.006f); break;
            default: throw new UserError($"unknown ground '{r.Ground}'");
        }
        // Small growth goes over the finished hills but under the graves, water or road, which may
        // cover it.
        Bushes();
        Tufts();
        if (r.Ground == "graveyard") Graves();
        else if (r.Ground == "swamp") Swamp();
        else if (r.Ground == "road") Road();
    }

    /// <summary>
    /// A town street instead of open ground: rows of houses from the skyline down, each row nearer and bigger,
    /// over a cobbled street whose stones are laid in staggered rows of uneven lengths.
    /// </summary>
    void Street()
    {
        // As many rows as fit above the street, so a high horizon makes a town climbing its hill.
        var bases = new List<float>();
        // Rows get 10% farther apart as they come nearer. A horizon of 640 gives bases at 680 and
        // 800; one of 350 gives 390, 510, 642 and about 787.
        for (float y = horizon + 40, step = 120; y < 820; y += step, step *= 1.1f) bases.Add(y);
        for (int row = 0; row < bases.Count; row++)
        {
            // Each row nearer adds 18% to the houses and to the spacing between them, so the
            // density of a row stays much the same.
            float k = 1 + row * 0.18f;
            for (float x = Rand(-30, 50); x < 1060; x += Rand(150, 185) * k)
                TownHouse(x, bases[row], Rand(110, 140) * k, Rand(140, 185) * k, far: row == 0);
        }
        // The paving starts at the base of the nearest row and covers everything below it.
        float top = bases[^1];
        canvas.DrawRect(0, top, 1000, 1000 - top, Fill(t.Stone));
        canvas.DrawLine(0, top, 1000, top, Line(3));
        // The last course runs to the bottom edge and the stones end short of the sides, so none is border.
        for (float y = top, h = 38; y < 910; y += h, h *= 1.15f)
        {
            // If a second course of this height would pass the bottom, this one is stretched to
            // fill the rest: at y 900 and h 60 it ends at 1000 instead of 960.
            float bottom = y + h * 2 > 1000 ? 1000 : y + h;
            canvas.DrawLine(0, y, 1000, y, Line(3));
            for (float x = 92 + Rand(0, 40); x < 908; x += h * Rand(1.6f, 2.4f))
            {
                canvas.DrawLine(x, y, x, bottom, Line(3));
                // About one stone in three gets a darker slab, inset by 6 so it does not touch the
                // joints. Joints are at least 1.6 h apart and the slab is 1.2 h wide, so it ends
                // before the next one.
                if (rng.Next(3) == 0 && x + h * 1.2f < 908) canvas.DrawRect(x + 6, y + 6, h * 1.2f, bottom - y - 12, Fill(t.StoneDark));
            }
            if (bottom == 1000) break;
        }
    }

    void Graves()
    {
        // Five to seven graves at normal density. The square root holds back the growth: at
        // density 2 the factor is about 1.64, giving 8 to 11.
        int n = (int)(rng.Next(5, 8) * MathF.Sqrt(More));
        for (int i = 0; i < n; i++)
        {
            // Graves are spread evenly from 80 to 920 with some jitter, and every other one is set
            // 40 lower so they form two loose rows.
            float x = 80 + i * 840f / (n - 1) + Rand(-25, 25), baseY = horizon + 250 + Rand(-10, 60) + (i % 2) * 40;
            float w = Rand(70, 100), h = Rand(110, 160);
            // Leaves out a stone that would stand behind a subject placed below the horizon. A
            // subject at X 0.5 with Size 0.4 clears everything from 348 to 652.
            if (r.Subjects.Any(s => MathF.Abs(s.X * 1000 - x) < s.Size * 380 && s.Y * 1000 > horizon)) continue;
            int kind = rng.Next(3);
            using var p = new SKPathBuilder();
            if (kind == 0)
            {
                p.AddRect(SKRect.Create(x - w / 2, baseY - h + w / 2, w, h - w / 2));
                p.AddCircle(x, baseY - h + w / 2, w / 2);
            }
            else if (kind == 1)
            {
                p.AddRect(SKRect.Create(x - 13, baseY - h - 20, 26, h + 20));
                p.AddRect(SKRect.Create(x - w / 2, baseY - h + 20, w, 26));
            }
            else
            {
                p.AddRoundRect(SKRect.Create(x - w / 2, baseY - h, w, h), 18, 18);
            }
            canvas.DrawPath(p, Fill(rng.Next(2) == 0 ? t.Stone : t.StoneDark));
            // A plaque, not lines of writing: loose strokes read as a dashed outline.
            if (kind != 1) canvas.DrawRoundRect(SKRect.Create(x - w / 4, baseY - h + w / 2 + 14, w / 2, 46), 8, 8, Fill(rng.Next(2) == 0 ? t.Halo : t.MoonShade));
            // The grass mound is painted last so that it hides the straight foot of the stone.
            canvas.DrawOval(x, baseY, w * 0.75f, 20, Fill(t.Grass));
        }
    }

    void Swamp()
    {
        float top = horizon + 230;
        // The ellipse is centred on the bottom edge, so only its upper half shows, as a pool whose
        // far shore is at top.
        canvas.DrawOval(500, 1000, 560, 1000 - top, Fill(t.Water));
        for (int i = 0; i < 7; i++) canvas.DrawOval(Rand(150, 850), Rand(top + 40, 960), Rand(40, 90), Rand(8, 16), Line());
        for (int i = 0; i < (int)(5 * More); i++)
        {
            float x = Rand(120, 880), y = Rand(top + 60, 950), rr = Rand(22, 36);
            using var pad = new SKPathBuilder();
            pad.AddCircle(x, y, rr);
            using var notch = new SKPathBuilder();
            // The wedge reaches 1.2 radii out, past the pad's rim, so subtracting it opens the
            // edge instead of leaving a hole inside.
            notch.MoveTo(x, y); notch.LineTo(x + rr * 1.2f, y - rr * 0.5f); notch.LineTo(x + rr * 1.2f, y + rr * 0.1f); notch.Close();
            using var shape = pad.Op(notch, SKPathOp.Difference);
            canvas.DrawPath(shape, Fill(t.Grass));
        }
        var reed = new SKPaint { Color = SceneTheme.C(t.Grass), IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 7 };
        foreach (float bx in new[] { 60f, 120f, 880f, 940f })
            for (int k = 0; k < 3; k++)
            {
                float x = bx + k * 16, h = Rand(120, 200);
                canvas.DrawLine(x, 1000, x + Rand(-10, 10), 1000 - h, reed);
                // The reed's head starts 10 above the stem's end and covers it for 40 units, so
                // the two stay joined even when the stem leans.
                canvas.DrawRoundRect(SKRect.Create(x - 9, 1000 - h - 10, 18, 50), 9, 9, Fill(t.Wood));
            }
    }

    void Road()
    {
        using var p = new SKPathBuilder();
        // The outline narrows from 260 wide at the bottom edge to 40 at its far end, bending on
        // the way, which makes the road seem to recede.
        p.MoveTo(380, 1000); p.CubicTo(420, 900, 620, 860, 520, horizon + 150); p.LineTo(560, horizon + 150);
        p.CubicTo(700, 860, 560, 920, 640, 1000); p.Close();
        canvas.DrawPath(p, Fill(t.Stone));
        canvas.Save();
        canvas.ClipPath(p);
        // Cobbles laid like bricks, rows widening towards the viewer.
        int row = 0;
        // Each row of cobbles is 12% deeper than the one behind it, and stone length follows row
        // depth. Lines run from 300 to 700 and the road's clip trims them.
        for (float y = horizon + 150, step = 30; y < 1000; y += step, step *= 1.12f, row++)
        {
            canvas.DrawLine(300, y, 700, y, Line());
            float len = step * 1.7f;
            for (float x = 300 + (row % 2) * len / 2; x < 700; x += len) canvas.DrawLine(x, y, x, y + step, Line());
        }
        canvas.Restore();
    }

    // ---- props ----------------------------------------------------------------------------------------

    void Path()
    {
        for (int i = 0; i < 9; i++)
        {
            // f goes from 0 at the viewer to 1 at the far end: the stones climb from 990 to 760,
            // shrink from 70 × 30 to 40 × 20 in radius, and swing less from side to side.
            float f = i / 8f, y = 990 - f * 230, x = 500 + 90 * MathF.Sin(f * 4) * (1 - f * 0.5f);
            canvas.DrawOval(x, y, 70 - 30 * f, 30 - 10 * f, Fill(i % 2 == 0 ? t.Stone : t.StoneDark));
        }
    }

    /// <summary>Whether frame piece <paramref name="i"/> carries a jewel: every other one, or all of them in a picture that needs more pieces.</summary>
    bool Jewel(int i) => density >= 1.3f || i % 2 == 0;

    void Fence()
    {
        float top = 790, bottom = 930;
        var wood = Fill(t.Wood);
        // The rails go first so that the pickets stand in front of them and the rails show only in
        // the gaps.
        canvas.DrawRect(0, top + 34, 1000, 28, Fill(t.WoodDark));
        canvas.DrawRect(0, bottom - 58, 1000, 28, Fill(t.WoodDark));
        // Pickets with gaps wide enough that what shows between them stays a piece, not a slit.
        int board = 0;
        // Pickets are 42 wide and start every 72 units, which leaves gaps of 30.
        for (float x = 10; x < 1000; x += 72, board++)
        {
            float h = Rand(-12, 12);
            using var p = new SKPathBuilder();
            p.MoveTo(x, bottom); p.LineTo(x, top + h); p.LineTo(x + 21, top + h - 26); p.LineTo(x + 42, top + h); p.LineTo(x + 42, bottom); p.Close();
            canvas.DrawPath(p, board % 3 == 2 ? Fill(t.Stone) : wood);
        }
    }

    void IronFence()
    {
        float top = 700, bottom = 900;
        var iron = Fill(t.Iron);
        canvas.DrawRect(0, top + 40, 1000, 22, iron);
        canvas.DrawRect(0, bottom - 40, 1000, 22, iron);
        // Bars are 20 wide every 60, but the tips spread to 40, so neighbouring tips are 20 apart.
        for (float x = 10; x < 1000; x += 60)
        {
            canvas.DrawRect(x, top, 20, bottom - top, iron);
            using var tip = new SKPathBuilder();
            tip.MoveTo(x - 10, top + 2); tip.LineTo(x + 10, top - 34); tip.LineTo(x + 30, top + 2); tip.Close();
            canvas.DrawPath(tip, iron);
        }
    }

    void Grass()
    {
        var g = Fill(t.Grass);
        var g2 = Fill(t.Hills[0]);
        int blade = 0;
        // A tuft is 50 wide and the step 44 to 60, so neighbours range from slightly overlapping
        // to 10 apart. Alternating colours keep touching tufts distinct.
        for (float x = 0; x < 1000; x += Rand(44, 60), blade++)
        {
            using var p = new SKPathBuilder();
            float y = 1000 - Rand(0, 20), h = Rand(70, 120);
            p.MoveTo(x, y); p.LineTo(x + 14, y - h); p.LineTo(x + 26, y - h * 0.45f); p.LineTo(x + 42, y - h * 0.9f); p.LineTo(x + 50, y); p.Close();
            canvas.DrawPath(p, blade % 2 == 0 ? g : g2);
        }
    }

    void Emoji(string name, float cx, float cy, float side, float rotate = 0, bool flip = false)
    {
        // Figures drawn in code ignore rotate and flip; they are painted upright.
        if (IsDrawn(name)) { Drawn(name, cx, cy, side); return; }
        var pic = emoji.Get(name);
        canvas.Save();
        canvas.Translate(cx, cy);
        if (rotate != 0) canvas.RotateDegrees(rotate);
        // The picture is treated as 32 units square, so a side of 80 scales by 2.5. Points are
        // transformed in reverse order of these calls: first centred on the origin, then scaled or
        // mirrored, rotated and moved. That makes it turn and flip about its own middle.
        float k = side / 32f;
        canvas.Scale(flip ? -k : k, k);
        canvas.Translate(-16, -16);
        canvas.DrawPicture(pic);
        canvas.Restore();
    }

    void Scatter(string[] names, int count, float top, float bottom, float min, float max, bool rotate = false)
    {
        for (int i = 0; i < count; i++)
        {
            // Each icon gets an equal slot with up to 50 units of shift, and the clamp on the next
            // line keeps its centre between 60 and 940.
            float x = (i + 0.5f) * 1000 / count + Rand(-50, 50);
            Emoji(names[rng.Next(names.Length)], Math.Clamp(x, 60, 940), Rand(top, bottom), Rand(min, max), rotate ? Rand(-30, 30) : 0, rng.Next(2) == 0);
        }
    }

    void Candles()
    {
        // One candle stands at each side at a fixed distance from the edge; only height and size
        // vary.
        foreach (float x in new[] { 90f, 910f })
            Emoji("candle", x, 860 + Rand(-20, 20), Rand(140, 170));
    }

    void Bats()
    {
        // Three to five bats. Their lower limit follows the horizon, and at a horizon of 350 it is
        // 70, just above the upper limit of 80, so they fly in a thin line there.
        int n = rng.Next(3, 6);
        for (int i = 0; i < n; i++)
            Emoji("bat", Rand(80, 920), Rand(80, horizon - 280), Rand(70, 110), Rand(-20, 20), rng.Next(2) == 0);
    }

    void Web()
    {
        bool left = rng.Next(2) == 0;
        // sx turns the horizontal direction inwards from the chosen corner, so the same formulas
        // serve both sides.
        float ox = left ? 0 : 1000, sx = left ? 1 : -1, len = 300;
        int spokes = 7;
        var pts = new List<SKPoint[]>();
        for (int i = 0; i < spokes; i++)
        {
            // Spokes sit in the middle of seven equal slices of the corner's quarter turn, so none
            // lies along the picture's edge: the first is about 6.4 degrees from it.
            float a = (i + 0.5f) / spokes * MathF.PI / 2;
            canvas.DrawLine(ox, 0, ox + sx * len * MathF.Cos(a), len * MathF.Sin(a), Line());
        }
        for (float rr = 50; rr < len; rr += 48)
        {
            using var p = new SKPathBuilder();
            for (int i = 0; i < spokes; i++)
            {
                float a = (i + 0.5f) / spokes * MathF.PI / 2;
                var pt = new SKPoint(ox + sx * rr * MathF.Cos(a), rr * MathF.Sin(a));
                if (i == 0) p.MoveTo(pt);
                else
                {
                    // The angle halfway between the last spoke and this one. The control point
                    // there is pulled in to 0.86 of the radius, so each thread sags towards the
                    // corner.
                    float am = i / (float)spokes * MathF.PI / 2;
                    p.QuadTo(ox + sx * rr * 0.86f * MathF.Cos(am), rr * 0.86f * MathF.Sin(am), pt.X, pt.Y);
                }
            }
            canvas.DrawPath(p, Line());
        }
        // The thread starts about 275 from the corner, within the web's reach of 300, and ends at
        // 380. The spider, 80 tall and centred at 410, covers its end.
        float hx = ox + sx * 230;
        canvas.DrawLine(hx, 150, hx, 380, Line());
        Emoji("spider", hx, 410, 80);
    }

    void Bunting()
    {
        using var rope = new SKPathBuilder();
        rope.MoveTo(0, 40); rope.QuadTo(500, 160, 1000, 40);
        canvas.DrawPath(rope, Line());
        for (int i = 0; i < 11; i++)
        {
            // Follows the rope's own curve, which works out as 40 + 240 f (1 - f), less 6 so that
            // a flag's top edge overlaps the rope. The middle flag has f = 0.5 and hangs from 94,
            // with the rope at 100.
            float f = (i + 0.5f) / 11, x = f * 1000, y = 40 + 240 * f * (1 - f) * 0.5f * 2 - 6;
            using var p = new SKPathBuilder();
            p.MoveTo(x - 32, y); p.LineTo(x + 32, y); p.LineTo(x, y + 70); p.Close();
            canvas.DrawPath(p, Fill(i % 3 == 0 ? t.Frame[0] : i % 3 == 1 ? t.Lit : t.Frame[1]));
        }
    }

    void Frame()
    {
        // Two courses of tiles, the inner one offset by half a tile, like a leaded border.
        const float course = 24, b = course * 2;
        int n = 14;
        float step = (1000 - 2 * b) / n;
        for (int row = 0; row < 2; row++)
        {
            float o = row * course, shift = row * step / 2;
            for (int i = -1; i < n + 1; i++)
            {
                // Tile ends are clamped to the length of the current course, which is longer for
                // the inner frame offset o = 0 than its neighbours only through b - o; with o = 0
                // tiles stay between 48 and 952.
                float a0 = Math.Max(b - o, b + i * step + shift - (row == 0 ? 0 : step / 2)), a1 = Math.Min(1000 - b + o, b + (i + 1) * step + shift - (row == 0 ? 0 : step / 2));
                if (a1 - a0 < 24) continue;
                // The bit test alternates the two colours and also works for i = -1, where a
                // remainder would give a negative index.
                string c0 = t.Frame[(i + row) & 1], c1 = t.Frame[(i + row + 1) & 1];
                // One pair of ends serves all four sides. Top and bottom take one colour and left
                // and right the other.
                canvas.DrawRect(a0, o, a1 - a0, course, Fill(c0));
                canvas.DrawRect(a0, 1000 - o - course, a1 - a0, course, Fill(c0));
                canvas.DrawRect(o, a0, course, a1 - a0, Fill(c1));
                canvas.DrawRect(1000 - o - course, a0, course, a1 - a0, Fill(c1));
            }
        }
        canvas.DrawRect(course, course, 1000 - 2 * course, 1000 - 2 * course, Line());
        // The frame always has its own edge, even where a tile shares a colour with the scene.
        canvas.DrawRect(b, b, 1000 - 2 * b, 1000 - 2 * b, Line());
        // The corner blocks are painted last because they cover tile ends and the line between the
        // courses where two sides meet.
        foreach (var (x, y) in new[] { (0f, 0f), (1000 - b, 0f), (0f, 1000 - b), (1000 - b, 1000 - b) })
        {
            canvas.DrawRect(x, y, b, b, Fill(t.Lit));
            canvas.DrawCircle(x + b / 2, y + b / 2, b * 0.3f, Fill(t.Frame[0]));
        }
    }
}
