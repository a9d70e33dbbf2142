using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Qorra.Engine;

namespace Qorra;

/// <summary>Helpers shared by the framework and the game: the save files' JSON text writer and scrambler, layout maths, easing.</summary>
public static class Utilities
{
    /// <summary>
    /// Writes a tree of string-keyed maps, lists, strings, characters, booleans and numbers as compact JSON.
    /// Quotes, backslashes and control characters inside strings are escaped, so any id round-trips; text
    /// without such characters is written as-is. With <paramref name="addQuoteEscapes"/> the whole result is
    /// escaped once more, ready to sit inside another JSON string (each quote becomes a backslash and a quote).
    /// </summary>
    public static string ConvertToJsonString(object data, bool addQuoteEscapes)
    {
        var sb = new StringBuilder();
        WriteJson(sb, data);
        if (!addQuoteEscapes) return sb.ToString();
        var outer = new StringBuilder(sb.Length + 16);
        AppendEscaped(outer, sb.ToString());
        return outer.ToString();
    }

    private static void WriteJson(StringBuilder sb, object? data)
    {
        switch (data)
        {
            case null:
                throw new ArgumentException("null values cannot be written");
            case string s:
                sb.Append('"');
                AppendEscaped(sb, s);
                sb.Append('"');
                break;
            case char c:
                sb.Append('"');
                AppendEscaped(sb, c.ToString());
                sb.Append('"');
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case IDictionary dict:
            {
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry e in dict)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteKey(sb, e.Key);
                    WriteJson(sb, e.Value);
                }
                sb.Append('}');
                break;
            }
            case IEnumerable<KeyValuePair<string, object>> pairs:
            {
                sb.Append('{');
                bool first = true;
                foreach (var e in pairs)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteKey(sb, e.Key);
                    WriteJson(sb, e.Value);
                }
                sb.Append('}');
                break;
            }
            case IEnumerable list:
            {
                sb.Append('[');
                bool first = true;
                foreach (var item in list)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteJson(sb, item);
                }
                sb.Append(']');
                break;
            }
            case IFormattable f:
                sb.Append(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                sb.Append(data.ToString());
                break;
        }
    }

    private static void WriteKey(StringBuilder sb, object key)
    {
        sb.Append('"');
        AppendEscaped(sb, Convert.ToString(key, CultureInfo.InvariantCulture) ?? "");
        sb.Append("\":");
    }

    private static void AppendEscaped(StringBuilder sb, string s)
    {
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
    }

    /// <summary>XORs every UTF-16 code unit with the low 16 bits of the key; applying it twice restores the text.</summary>
    public static string EncryptDecrypt(string inText, int key)
    {
        char k = (char)(key & 0xFFFF);
        return string.Create(inText.Length, (inText, k), static (span, state) =>
        {
            var (text, kk) = state;
            for (int i = 0; i < span.Length; i++) span[i] = (char)(text[i] ^ kk);
        });
    }

    /// <summary>Square cell size that fills a grid exactly: by its column count when fixed, else by its row count.</summary>
    public static float GridCellSize(bool fixedColumnCount, int constraintCount, Vector2 rectSize, Vector2 spacing,
        float paddingLeft, float paddingRight, float paddingTop, float paddingBottom)
    {
        int n = constraintCount;
        if (fixedColumnCount)
            return (rectSize.X - (spacing.X * (n - 1) + paddingLeft + paddingRight)) / n;
        return (rectSize.Y - (spacing.Y * (n - 1) + paddingTop + paddingBottom)) / n;
    }

    public static float EaseIn(float t) => t * t * t;

    public static float EaseOut(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    public static void SwapValue<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static double SystemTimeInMilliseconds() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    public static float XScale() => Screen.Width / 1080f;
    public static float YScale() => Screen.Height / 1920f;

    /// <summary>Width of the main camera's orthographic view in world units (0 without a camera).</summary>
    public static float WorldWidth()
    {
        var cam = Camera.Main;
        return cam == null ? 0f : 2f * cam.OrthographicSize * cam.Aspect;
    }

    public static float WorldHeight()
    {
        var cam = Camera.Main;
        return cam == null ? 0f : 2f * cam.OrthographicSize;
    }

    /// <summary>Makes a grid's cells square and sized to fill it exactly, by its fixed column count or else its row count.</summary>
    public static void SetGridCellSize(GridLayout gridLayoutGroup)
    {
        var size = gridLayoutGroup.Rect.Size;
        var p = gridLayoutGroup.Padding;
        float cell = GridCellSize(gridLayoutGroup.Constraint == GridConstraint.FixedColumnCount, gridLayoutGroup.ConstraintCount,
            size, gridLayoutGroup.Spacing, p.Left, p.Right, p.Top, p.Bottom);
        gridLayoutGroup.CellSize = new Vector2(cell, cell);
    }

    /// <summary>The nearest canvas at or above the object, or null.</summary>
    public static Canvas? GetCanvas(SceneObject obj) => Canvas.Of(obj);

    /// <summary>
    /// The camera a canvas is seen through. Overlay canvases have none; render-target canvases draw in target
    /// pixels without a camera, so this engine has none to give either and UI maths works in pixels directly.
    /// </summary>
    public static Camera? GetCanvasCamera(SceneObject canvasChild)
    {
        _ = canvasChild;
        return null;
    }

    /// <summary>Screen position of the first touch while one is active, else (0, 0).</summary>
    public static Vector2 MousePosition()
    {
        for (int i = 0; i < Input.PointerCount; i++)
        {
            var p = Input.GetPointer(i);
            if (p.Id != 0 && (p.IsDown || p.ReleasedThisFrame)) return p.Position;
        }
        return Vector2.Zero;
    }

    private static bool FirstTouch(out PointerState touch)
    {
        for (int i = 0; i < Input.PointerCount; i++)
        {
            var p = Input.GetPointer(i);
            if (p.Id != 0)
            {
                touch = p;
                return true;
            }
        }
        touch = default;
        return false;
    }

    public static bool MouseDown() =>
        Input.GetMouseButtonDown(PointerButton.Left) || (FirstTouch(out var t) && t.PressedThisFrame);

    public static bool MouseUp() =>
        Input.GetMouseButtonUp(PointerButton.Left) || (FirstTouch(out var t) && t.ReleasedThisFrame);

    public static bool MouseNone() =>
        !Input.GetMouseButton(PointerButton.Left) && !Input.GetMouseButton(PointerButton.Right) && !FirstTouch(out _);

    /// <summary>Destroys every child, last first.</summary>
    public static void DestroyAllChildren(SceneObject parent)
    {
        for (int i = parent.Children.Count - 1; i >= 0; i--) SceneObject.Destroy(parent.Children[i]);
    }

    /// <summary>Replaces the alpha of a graphic's colour.</summary>
    public static void SetAlpha(Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);

    /// <summary>The pivot of <paramref name="from"/> expressed in the local space of <paramref name="to"/>.</summary>
    public static Vector2 SwitchToRect(UiRect from, UiRect to)
    {
        var world = from.Transform.Position;
        var local = to.Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    public static char CharToLower(char c) => c is >= 'A' and <= 'Z' ? (char)(c + 32) : c;

    /// <summary>Greatest common divisor by counting down from the smaller value; 1 when none above 1.</summary>
    public static int GCD(int a, int b)
    {
        for (int d = Math.Min(a, b); d > 1; d--)
        {
            if (a % d == 0 && b % d == 0) return d;
        }
        return 1;
    }

    public static List<string[]> ParseCSVFile(string fileContents, char delimiter)
    {
        var rows = new List<string[]>();
        foreach (var line in fileContents.Split('\n')) rows.Add(line.Split(delimiter));
        return rows;
    }

    public static string CalculateMD5Hash(string input)
    {
        var hash = MD5.HashData(Encoding.ASCII.GetBytes(input));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Rotates a vector counter-clockwise.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        double a = degrees * Math.PI / 180.0;
        float cos = (float)Math.Cos(a), sin = (float)Math.Sin(a);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>"mm:ss" from elapsed seconds, each part at least two digits.</summary>
    public static string FormatTimer(float elapsedTime)
    {
        int total = (int)elapsedTime;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", (total / 60).ToString("00", CultureInfo.InvariantCulture),
            (total % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Path of the first file whose name without extension matches, searching the folder, then its subfolders depth first.</summary>
    public static string? FindFile(string fileName, string directory)
    {
        if (!Directory.Exists(directory)) return null;
        foreach (var f in Directory.GetFiles(directory))
        {
            if (Path.GetFileNameWithoutExtension(f) == fileName) return f;
        }
        foreach (var d in Directory.GetDirectories(directory))
        {
            var found = FindFile(fileName, d);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every matching file in the tree, breadth first; empty when the path does not exist.</summary>
    public static List<string> GetFilesRecursively(string path, string searchPattern)
    {
        var result = new List<string>();
        if (!Directory.Exists(path)) return result;
        var queue = new Queue<string>();
        queue.Enqueue(path);
        while (queue.Count > 0)
        {
            var dir = queue.Dequeue();
            result.AddRange(Directory.GetFiles(dir, searchPattern));
            foreach (var d in Directory.GetDirectories(dir)) queue.Enqueue(d);
        }
        return result;
    }

    public static List<TOut> Map<TIn, TOut>(IEnumerable<TIn> list, Func<TIn, TOut> f) => list.Select(f).ToList();
    public static List<T> Filter<T>(IEnumerable<T> list, Func<T, bool> f) => list.Where(f).ToList();

    public static bool CompareLists<T>(IReadOnlyList<T> a, IReadOnlyList<T> b)
    {
        if (a.Count != b.Count) return false;
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Count; i++)
        {
            if (!cmp.Equals(a[i], b[i])) return false;
        }
        return true;
    }

    public static void PrintList<T>(IEnumerable<T> list) => Log.Info(string.Join(", ", list));

    /// <summary>A new point-filtered texture filled with one colour.</summary>
    public static Texture CreateTexture(int width, int height, Color32 colour)
    {
        var t = new Texture(width, height) { Filter = FilterMode.Point };
        t.Fill(colour);
        t.Apply();
        return t;
    }
}
