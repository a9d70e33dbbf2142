/*
 * Turns a Plural-Forms header into a function from a count to a form index. The static Parse cuts
 * out the number of forms and the expression, then the nested Parser reads the expression by
 * recursive descent and returns nested closures instead of tree nodes. FormFor runs that closure
 * and clamps the result, so callers can index with it. An instance does not change once built, and
 * a malformed header surfaces as null because the parser's FormatException is caught in Parse.
 */
namespace Qorra.Engine;

/// <summary>
/// The plural form index of a count, from a gettext Plural-Forms expression ("nplurals=3; plural=(n%10==1 &&
/// n%100!=11 ? 0 : ...)"). The expression is C: ternaries, || &amp;&amp; ! == != &lt; &gt; &lt;= &gt;= + - * / %, n, numbers
/// and brackets. It is parsed once into a tree; a text that is not such an expression is refused.
/// </summary>
public sealed class PluralRule
{
    private readonly Func<long, long> eval;

    private PluralRule(int count, Func<long, long> eval, string source)
    {
        Count = count;
        this.eval = eval;
        Source = source;
    }

    /// <summary>English and most Latin-script languages: one, other.</summary>
    public static PluralRule Default { get; } = Parse("nplurals=2; plural=(n != 1);")!;

    public int Count { get; }
    public string Source { get; }

    /// <summary>The form for a count, always within 0..Count-1 (a rule that points elsewhere gets the last form).</summary>
    public int FormFor(long n)
    {
        // The sign is dropped, so -1 takes the same form as 1.
        long i = eval(Math.Abs(n));
        // With Count = 3, a result of 5 or of -1 becomes form 2.
        return i < 0 || i >= Count ? Count - 1 : (int)i;
    }

    /// <summary>Reads a Plural-Forms value; null when it is malformed.</summary>
    public static PluralRule? Parse(string header)
    {
        int np = header.IndexOf("nplurals", StringComparison.Ordinal);
        // "nplurals" itself contains "plural", so the search for the second name starts 8
        // characters further on.
        int pl = header.IndexOf("plural", np < 0 ? 0 : np + 8, StringComparison.Ordinal);
        if (np < 0 || pl < 0) return null;
        // For "nplurals=3; plural=..." the slice is "=3; ", which the trims reduce to "3".
        string countText = header[(np + 8)..pl].Trim().TrimStart('=').Trim().TrimEnd(';').Trim();
        if (!int.TryParse(countText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count)
            || count is < 1 or > 6) return null;
        string expr = header[(pl + 6)..].Trim();
        if (!expr.StartsWith('=')) return null;
        expr = expr[1..].Trim().TrimEnd(';').Trim();
        try
        {
            var p = new Parser(expr);
            var f = p.Ternary();
            // Text left over after a complete expression, as in "n 1", makes the header malformed.
            if (!p.AtEnd) return null;
            return new PluralRule(count, f, expr);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// One method per precedence level, loosest first, each calling the next tighter one. They
    /// share the cursor i and return a closure; comparisons and logic yield 1 or 0 as in C.
    /// </summary>
    private sealed class Parser(string s)
    {
        private int i;

        public bool AtEnd
        {
            get { Skip(); return i >= s.Length; }
        }

        private void Skip()
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        }

        /// <summary>
        /// Consumes the operator only on a match, so callers can try one operator after another at
        /// the same place.
        /// </summary>
        private bool Eat(string op)
        {
            Skip();
            if (string.CompareOrdinal(s, i, op, 0, op.Length) != 0) return false;
            // "<" must not take the first half of "<=", nor "!" of "!=".
            if (op.Length == 1 && i + 1 < s.Length && s[i + 1] == '=' && op is "<" or ">" or "!" or "=") return false;
            if (op is "|" or "&" && i + 1 < s.Length && s[i + 1] == op[0]) return false;
            i += op.Length;
            return true;
        }

        /// <summary>
        /// Both branches recurse, which makes the operator right-associative: "a ? 0 : b ? 1 : 2"
        /// reads as "a ? 0 : (b ? 1 : 2)".
        /// </summary>
        public Func<long, long> Ternary()
        {
            var cond = Or();
            if (!Eat("?")) return cond;
            var yes = Ternary();
            if (!Eat(":")) throw new FormatException("':' expected");
            var no = Ternary();
            return n => cond(n) != 0 ? yes(n) : no(n);
        }

        private Func<long, long> Or()
        {
            var l = And();
            // Lambdas capture variables, not values. Without the copy in a, the new closure would
            // call itself through l and never end.
            while (Eat("||")) { var a = l; var b = And(); l = n => a(n) != 0 || b(n) != 0 ? 1 : 0; }
            return l;
        }

        private Func<long, long> And()
        {
            var l = Equality();
            while (Eat("&&")) { var a = l; var b = Equality(); l = n => a(n) != 0 && b(n) != 0 ? 1 : 0; }
            return l;
        }

        private Func<long, long> Equality()
        {
            var l = Relation();
            while (true)
            {
                var a = l;
                if (Eat("==")) { var b = Relation(); l = n => a(n) == b(n) ? 1 : 0; }
                else if (Eat("!=")) { var b = Relation(); l = n => a(n) != b(n) ? 1 : 0; }
                else return l;
            }
        }

        private Func<long, long> Relation()
        {
            var l = Sum();
            while (true)
            {
                var a = l;
                if (Eat("<=")) { var b = Sum(); l = n => a(n) <= b(n) ? 1 : 0; }
                else if (Eat(">=")) { var b = Sum(); l = n => a(n) >= b(n) ? 1 : 0; }
                else if (Eat("<")) { var b = Sum(); l = n => a(n) < b(n) ? 1 : 0; }
                else if (Eat(">")) { var b = Sum(); l = n => a(n) > b(n) ? 1 : 0; }
                else return l;
            }
        }

        private Func<long, long> Sum()
        {
            var l = Product();
            while (true)
            {
                // Looping with the previous result on the left gives left associativity: 5 - 2 - 1
                // is 2.
                var a = l;
                if (Eat("+")) { var b = Product(); l = n => a(n) + b(n); }
                else if (Eat("-")) { var b = Product(); l = n => a(n) - b(n); }
                else return l;
            }
        }

        private Func<long, long> Product()
        {
            var l = Unary();
            while (true)
            {
                var a = l;
                // Division and remainder by zero yield 0 instead of throwing while a text is
                // looked up.
                if (Eat("*")) { var b = Unary(); l = n => a(n) * b(n); }
                else if (Eat("/")) { var b = Unary(); l = n => b(n) == 0 ? 0 : a(n) / b(n); }
                else if (Eat("%")) { var b = Unary(); l = n => b(n) == 0 ? 0 : a(n) % b(n); }
                else return l;
            }
        }

        private Func<long, long> Unary()
        {
            if (Eat("!")) { var a = Unary(); return n => a(n) == 0 ? 1 : 0; }
            if (Eat("(")) {
                var inner = Ternary();
                if (!Eat(")")) throw new FormatException("')' expected");
                return inner;
            }
            Skip();
            // Only a lone n is the variable; "n1" falls through to the number check and is
            // refused.
            if (i < s.Length && s[i] == 'n' && (i + 1 >= s.Length || !char.IsLetterOrDigit(s[i + 1])))
            {
                i++;
                return n => n;
            }
            int start = i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            // Nine digits at most keeps long.Parse from overflowing. A leading minus has no digits
            // before it, so it is refused here as well.
            if (i == start || i - start > 9) throw new FormatException("number or n expected");
            long v = long.Parse(s.AsSpan(start, i - start), System.Globalization.CultureInfo.InvariantCulture);
            return _ => v;
        }
    }
}
