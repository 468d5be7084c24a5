using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace EmberHollow.Tests.Numerics;

/// <summary>
/// LargeNumber as it was before its operations were made faster, kept unchanged so that the property
/// tests can hold every result of the current one to it bit for bit. Only the name and <see cref="Raw"/> differ.
/// </summary>
internal readonly struct ReferenceLargeNumber : IComparable<ReferenceLargeNumber>, IComparable, IEquatable<ReferenceLargeNumber>, IFormattable
{
    private readonly double _value;
    private readonly long _exponent;

    /// <summary>The two stored fields, for comparing representations.</summary>
    public (double Value, long Exponent) Raw => (_value, _exponent);

    // Bounds of the plain window: every finite double from 1e-307 up to the largest one is stored as itself,
    // so results a double can hold are exactly the double's. Exponents up to 307 always fit; 308 fits below
    // about 1.797.
    private const int MinPlainExponent = -307;
    private const int MaxPlainExponent = 307;
    private const double MinPlain = 1e-307;

    /// <summary>Exponents beyond this saturate to infinity (or to zero below its negative).</summary>
    public const long MaxExponent = 1_000_000_000_000_000_000;

    // Decimal digits a double carries: adding something this many powers of ten smaller changes nothing.
    private const int DoublePrecisionDigits = 17;

    private const int TableMin = -323;
    private const int TableMax = 308;
    // Correctly rounded doubles nearest 10^k for k in [TableMin, TableMax].
    private static readonly double[] Pow10Table = BuildPow10Table();

    // Exact for 0..22: these powers of ten are exact doubles.
    private static readonly double[] ExactPow10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    // 10^k minus its nearest double, for the positive powers a double cannot hold exactly.
    private static readonly double[] Pow10Low = BuildPow10Low();

    public static readonly ReferenceLargeNumber Zero = default;
    public static readonly ReferenceLargeNumber One = new(1.0);

    private ReferenceLargeNumber(double value, long exponent)
    {
        _value = value;
        _exponent = exponent;
    }

    public ReferenceLargeNumber(double value)
    {
        this = FromDouble(value);
    }

    // ---- construction -------------------------------------------------------------------------

    public static implicit operator ReferenceLargeNumber(double value) => FromDouble(value);
    public static implicit operator ReferenceLargeNumber(float value) => FromDouble(value);
    public static implicit operator ReferenceLargeNumber(int value) => FromDouble(value);
    public static implicit operator ReferenceLargeNumber(long value) => FromDouble(value);

    /// <summary>mantissa × 10^exponent, normalised; a non-finite mantissa gives NaN or an infinity.</summary>
    public static ReferenceLargeNumber FromParts(double mantissa, long exponent)
    {
        if (!double.IsFinite(mantissa)) return new ReferenceLargeNumber(mantissa, 0);
        return Normalise(mantissa, exponent);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ReferenceLargeNumber FromDouble(double value)
    {
        double a = Math.Abs(value);
        if (a >= MinPlain && a <= double.MaxValue) return new ReferenceLargeNumber(value, 0);
        return FromDoubleOutsideWindow(value);
    }

    // A double outside the plain window: zero, NaN, an infinity, or a finite value to decompose.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ReferenceLargeNumber FromDoubleOutsideWindow(double value)
    {
        if (value == 0) return Zero;
        if (!double.IsFinite(value)) return new ReferenceLargeNumber(value, 0);
        int k = ExponentOf(Math.Abs(value));
        double m = ClampMantissa(Scale(value, -k));
        return new ReferenceLargeNumber(m, k);
    }

    // Mantissa of any finite value with an arbitrary exponent → canonical form.
    private static ReferenceLargeNumber Normalise(double m, long e)
    {
        if (m == 0) return Zero;
        if (!double.IsFinite(m)) return new ReferenceLargeNumber(m, 0);
        int k = ExponentOf(Math.Abs(m));
        if (k != 0) m = Scale(m, -k);
        e = Math.Clamp(e, -2 * MaxExponent, 2 * MaxExponent) + k;
        double a = Math.Abs(m);
        if (a >= 10) { m /= 10; e++; }
        else if (a < 1) { m *= 10; e--; }
        m = ClampMantissa(m);
        if (e > MaxExponent) return new ReferenceLargeNumber(m > 0 ? double.PositiveInfinity : double.NegativeInfinity, 0);
        if (e < -MaxExponent) return Zero;
        if (e >= MinPlainExponent && e <= MaxPlainExponent) return FromDouble(Scale(m, (int)e));
        if (e == MaxPlainExponent + 1)
        {
            double top = Scale(m, MaxPlainExponent + 1);
            if (double.IsFinite(top)) return new ReferenceLargeNumber(top, 0);
        }
        return new ReferenceLargeNumber(m, e);
    }

    /// <summary>
    /// <see cref="Normalise"/> for the common result of adding or multiplying two mantissas, |m| in [1, 100):
    /// at most one division by ten, no search for the exponent. Gives exactly what Normalise gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ReferenceLargeNumber NormaliseNear(double m, long e)
    {
        double a = Math.Abs(m);
        if (a >= 1 && a < 100)
        {
            // A sum or product reaches ten about half the time: chosen by bits, without a branch.
            long tens = a >= 10 ? 1 : 0;
            long pick = -tens; // all ones for the scaled mantissa
            long bits = (BitConverter.DoubleToInt64Bits(m / 10) & pick) | (BitConverter.DoubleToInt64Bits(m) & ~pick);
            double mantissa = BitConverter.Int64BitsToDouble(bits);
            long exponent = e + tens;
            if ((exponent > MaxPlainExponent + 1 && exponent <= MaxExponent) || (exponent < MinPlainExponent && exponent >= -MaxExponent))
                return new ReferenceLargeNumber(mantissa, exponent);
            if (exponent >= MinPlainExponent && exponent <= MaxPlainExponent) return FromDouble(Scale(mantissa, (int)exponent));
        }
        return Normalise(m, e);
    }

    private static double ClampMantissa(double m)
    {
        double a = Math.Abs(m);
        if (a >= 10) return Math.CopySign(Math.BitDecrement(10.0), m);
        if (a < 1) return Math.CopySign(1.0, m);
        return m;
    }

    // ---- parts ----------------------------------------------------------------------------------

    internal bool IsPlain
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _exponent == 0;
    }

    /// <summary>The normalised mantissa: |Mantissa| in [1, 10), or 0, or NaN / ±Infinity.</summary>
    public double Mantissa
    {
        get
        {
            if (!IsPlain) return _value;
            if (_value == 0 || !double.IsFinite(_value)) return _value == 0 ? 0.0 : _value;
            int k = ExponentOf(Math.Abs(_value));
            double m = ClampMantissa(Scale(_value, -k));
            // Prefer a neighbour that rebuilds this exact double, so FromParts(Mantissa, Exponent) gives it back.
            if (Scale(m, k) == _value) return m;
            double up = ClampMantissa(Math.BitIncrement(m)), down = ClampMantissa(Math.BitDecrement(m));
            if (Scale(up, k) == _value) return up;
            if (Scale(down, k) == _value) return down;
            return m;
        }
    }

    /// <summary>The decimal exponent: floor(log10 |value|) for a finite non-zero value, else 0.</summary>
    public long Exponent
    {
        get
        {
            if (!IsPlain) return _exponent;
            if (_value == 0 || !double.IsFinite(_value)) return 0;
            return ExponentOf(Math.Abs(_value));
        }
    }

    public bool IsNaN => double.IsNaN(_value);
    public bool IsInfinity => double.IsInfinity(_value);
    public bool IsPositiveInfinity => double.IsPositiveInfinity(_value);
    public bool IsNegativeInfinity => double.IsNegativeInfinity(_value);
    public bool IsZero => _value == 0;
    public bool IsFinite => double.IsFinite(_value);
    public int Sign => IsNaN ? 0 : Math.Sign(_value);

    private void Decompose(out double m, out long e)
    {
        if (IsPlain)
        {
            if (_value == 0 || !double.IsFinite(_value)) { m = _value; e = 0; return; }
            int k = ExponentOf(Math.Abs(_value));
            m = Scale(_value, -k);
            e = k;
            return;
        }
        m = _value;
        e = _exponent;
    }

    // Stand-in used when NaN or an infinity takes part: the double rules then decide the result.
    private double SpecialProxy => IsPlain ? _value : Math.Sign(_value);

    // ---- arithmetic -----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReferenceLargeNumber operator +(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0)
        {
            double s = a._value + b._value;
            double abs = Math.Abs(s);
            if (abs >= MinPlain && abs <= double.MaxValue) return new ReferenceLargeNumber(s, 0);
        }
        else if (a._exponent != 0 && b._exponent != 0) return AddOutside(a, b);
        return AddSlow(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReferenceLargeNumber operator -(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0)
        {
            double s = a._value - b._value;
            double abs = Math.Abs(s);
            if (abs >= MinPlain && abs <= double.MaxValue) return new ReferenceLargeNumber(s, 0);
        }
        else if (a._exponent != 0 && b._exponent != 0) return AddOutside(a, new ReferenceLargeNumber(-b._value, b._exponent));
        return AddSlow(a, -b);
    }

    public static ReferenceLargeNumber operator -(ReferenceLargeNumber a) =>
        a._value == 0 ? Zero : new ReferenceLargeNumber(-a._value, a._exponent);

    public static ReferenceLargeNumber operator +(ReferenceLargeNumber a) => a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReferenceLargeNumber operator *(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0)
        {
            double p = a._value * b._value;
            double abs = Math.Abs(p);
            if (abs >= MinPlain && abs <= double.MaxValue) return new ReferenceLargeNumber(p, 0);
        }
        else if (a._exponent != 0 && b._exponent != 0) return MultiplyOutside(a, b);
        return MultiplySlow(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReferenceLargeNumber operator /(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0)
        {
            double q = a._value / b._value;
            double abs = Math.Abs(q);
            if (abs >= MinPlain && abs <= double.MaxValue) return new ReferenceLargeNumber(q, 0);
        }
        return DivideSlow(a, b);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ReferenceLargeNumber AddSlow(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if (a._exponent != 0 && b._exponent != 0) return AddOutside(a, b);
        if (a._value == 0) return b;
        if (b._value == 0) return a;
        if (!a.IsFinite || !b.IsFinite) return FromDouble(a.SpecialProxy + b.SpecialProxy);
        a.Decompose(out double ma, out long ea);
        b.Decompose(out double mb, out long eb);
        if (ea < eb)
        {
            (ma, mb) = (mb, ma);
            (ea, eb) = (eb, ea);
            (a, b) = (b, a);
        }
        if (ea - eb >= DoublePrecisionDigits) return a;
        return NormaliseNear(ma + Scale(mb, (int)(eb - ea)), ea);
    }

    // Both outside the window: finite, non-zero and normalised already, so nothing to take apart. Which
    // side is larger is a coin toss for values of one scale, so it is chosen without a branch.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ReferenceLargeNumber AddOutside(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        long gap = a._exponent - b._exponent;
        bool aHigher = gap >= 0;
        long high = aHigher ? a._exponent : b._exponent;
        long aBits = BitConverter.DoubleToInt64Bits(a._value), bBits = BitConverter.DoubleToInt64Bits(b._value);
        double big = BitConverter.Int64BitsToDouble(aHigher ? aBits : bBits);
        double small = BitConverter.Int64BitsToDouble(aHigher ? bBits : aBits);
        long apart = aHigher ? gap : -gap;
        if (apart >= DoublePrecisionDigits) return aHigher ? a : b;
        return NormaliseNear(big + small / ExactPow10[apart], high); // Scale(small, -apart)
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ReferenceLargeNumber MultiplyOutside(ReferenceLargeNumber a, ReferenceLargeNumber b) =>
        NormaliseNear(a._value * b._value, a._exponent + b._exponent);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ReferenceLargeNumber MultiplySlow(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if (a._exponent != 0 && b._exponent != 0) return MultiplyOutside(a, b);
        if (!a.IsFinite || !b.IsFinite || a._value == 0 || b._value == 0)
            return FromDouble(a.SpecialProxy * b.SpecialProxy);
        a.Decompose(out double ma, out long ea);
        b.Decompose(out double mb, out long eb);
        return NormaliseNear(ma * mb, ea + eb);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ReferenceLargeNumber DivideSlow(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if (!a.IsFinite || !b.IsFinite || a._value == 0 || b._value == 0)
            return FromDouble(a.SpecialProxy / b.SpecialProxy);
        a.Decompose(out double ma, out long ea);
        b.Decompose(out double mb, out long eb);
        return Normalise(ma / mb, ea - eb);
    }

    // ---- powers, logarithms, roots --------------------------------------------------------------

    public static ReferenceLargeNumber Pow(ReferenceLargeNumber x, double power)
    {
        if (x.IsPlain)
        {
            double r = Math.Pow(x._value, power);
            double abs = Math.Abs(r);
            if (abs >= MinPlain && abs <= double.MaxValue) return new ReferenceLargeNumber(r, 0);
            // An overflow or underflow of a finite power goes on below; everything else is the double's answer.
            if (double.IsNaN(r) || x._value == 0 || !double.IsFinite(x._value) || !double.IsFinite(power)) return FromDouble(r);
        }
        if (power == 0) return One;
        if (double.IsNaN(power)) return new ReferenceLargeNumber(double.NaN, 0);

        x.Decompose(out double m, out long e);
        bool negative = false;
        if (m < 0)
        {
            // A negative base has a real power only for whole exponents; odd ones keep the sign.
            if (!double.IsInteger(power) && double.IsFinite(power)) return new ReferenceLargeNumber(double.NaN, 0);
            negative = double.IsFinite(power) && Math.Abs(power) < 9007199254740992.0 && Math.Abs(power % 2) == 1;
            m = -m;
        }
        // log10(x^p) = e·p + p·log10(m); the product e·p is split so its fraction keeps its digits.
        double ep = e * power;
        double whole = Math.Floor(ep);
        double frac = (ep - whole) + Math.FusedMultiplyAdd(e, power, -ep) + power * Math.Log10(m);
        if (!double.IsFinite(whole) || !double.IsFinite(frac))
        {
            double l = (double)e * power + power * Math.Log10(m);
            if (double.IsNaN(l)) return new ReferenceLargeNumber(double.NaN, 0);
            ReferenceLargeNumber edge = l > 0 ? new ReferenceLargeNumber(double.PositiveInfinity, 0) : Zero;
            return negative ? -edge : edge;
        }
        double fw = Math.Floor(frac);
        whole += fw;
        frac -= fw;
        if (whole > MaxExponent) return negative ? new ReferenceLargeNumber(double.NegativeInfinity, 0) : new ReferenceLargeNumber(double.PositiveInfinity, 0);
        if (whole < -MaxExponent) return Zero;
        double mantissa = Math.Pow(10, frac);
        return Normalise(negative ? -mantissa : mantissa, (long)whole);
    }

    public static ReferenceLargeNumber Pow(ReferenceLargeNumber x, ReferenceLargeNumber power) => Pow(x, power.ToDouble());

    /// <summary>Base-10 logarithm; a double holds it for every value.</summary>
    public static double Log10(ReferenceLargeNumber x)
    {
        if (x.IsPlain) return Math.Log10(x._value);
        if (x._value < 0) return double.NaN;
        return x._exponent + Math.Log10(x._value);
    }

    public static double Log(ReferenceLargeNumber x, double newBase)
    {
        if (double.IsNaN(newBase) || x.IsNaN) return double.NaN;
        if (newBase == 1) return double.NaN;
        if (!(x.IsPlain && x._value == 1) && (newBase == 0 || double.IsPositiveInfinity(newBase))) return double.NaN;
        return Log10(x) / Math.Log10(newBase);
    }

    public static double Log(ReferenceLargeNumber x, ReferenceLargeNumber newBase)
    {
        if (newBase.IsPlain) return Log(x, newBase._value);
        if (x.IsNaN) return double.NaN;
        return Log10(x) / Log10(newBase);
    }

    public static ReferenceLargeNumber Sqrt(ReferenceLargeNumber x)
    {
        if (x.IsPlain) return FromDouble(Math.Sqrt(x._value));
        if (x._value < 0) return new ReferenceLargeNumber(double.NaN, 0);
        double m = x._value;
        long e = x._exponent;
        if ((e & 1) != 0) { m *= 10; e--; }
        return Normalise(Math.Sqrt(m), e / 2);
    }

    public static ReferenceLargeNumber Floor(ReferenceLargeNumber x)
    {
        if (x.IsPlain) return FromDouble(Math.Floor(x._value));
        // Outside the window a value is either far beyond 2^53 (already whole) or a tiny fraction.
        if (x._exponent > 0) return x;
        return x._value > 0 ? Zero : new ReferenceLargeNumber(-1.0, 0);
    }

    public static ReferenceLargeNumber Abs(ReferenceLargeNumber x) => x._value < 0 ? -x : x;
    public static ReferenceLargeNumber Max(ReferenceLargeNumber a, ReferenceLargeNumber b) => a >= b ? a : b;
    public static ReferenceLargeNumber Min(ReferenceLargeNumber a, ReferenceLargeNumber b) => a <= b ? a : b;

    // ---- conversions ----------------------------------------------------------------------------

    /// <summary>The value as a double: ±Infinity above its range, 0 below it.</summary>
    public double ToDouble()
    {
        if (IsPlain) return _value;
        return ScaleWide(_value, _exponent);
    }

    /// <summary>Truncated toward zero, saturating at int.MaxValue / int.MinValue; NaN gives 0.</summary>
    public int ToInt32()
    {
        double d = ToDouble();
        if (double.IsNaN(d)) return 0;
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    public static explicit operator double(ReferenceLargeNumber x) => x.ToDouble();
    public static explicit operator int(ReferenceLargeNumber x) => x.ToInt32();

    // ---- comparisons ----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0) return a._value < b._value;
        if (a._exponent != 0 && b._exponent != 0) return LessOutside(a, b);
        int c = CompareOrdered(a, b);
        return c < 0 && c != Unordered;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0) return a._value > b._value;
        if (a._exponent != 0 && b._exponent != 0) return LessOutside(b, a);
        return CompareOrdered(a, b) > 0;  // Unordered is negative, so NaN never compares greater
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <=(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0) return a._value <= b._value;
        if (a._exponent != 0 && b._exponent != 0) return !LessOutside(b, a);
        int c = CompareOrdered(a, b);
        return c <= 0 && c != Unordered;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >=(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if ((a._exponent | b._exponent) == 0) return a._value >= b._value;
        if (a._exponent != 0 && b._exponent != 0) return !LessOutside(a, b);
        int c = CompareOrdered(a, b);
        return c >= 0 && c != Unordered;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(ReferenceLargeNumber a, ReferenceLargeNumber b) => a._value == b._value && a._exponent == b._exponent;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(ReferenceLargeNumber a, ReferenceLargeNumber b) => !(a == b);

    private const int Unordered = int.MinValue;

    // a < b with both outside the window (finite, non-zero, normalised): equal exponents or opposite signs
    // leave it to the mantissas, otherwise the exponents decide, reversed for negatives. Without branches,
    // as the outcome of each test is a coin toss for values of one scale.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool LessOutside(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        double va = a._value, vb = b._value;
        // Amounts are positive: that case decides by exponent, then mantissa, in a few flag operations.
        if ((va > 0) & (vb > 0)) return (a._exponent < b._exponent) | ((a._exponent == b._exponent) & (va < vb));
        return LessOutsideSigned(a, b);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool LessOutsideSigned(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        double va = a._value, vb = b._value;
        if (a._exponent == b._exponent || (va < 0) != (vb < 0)) return va < vb;
        return (a._exponent < b._exponent) == (va > 0);
    }

    // -1, 0, 1, or Unordered when NaN takes part; at least one side is outside the window.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int CompareOrdered(ReferenceLargeNumber a, ReferenceLargeNumber b)
    {
        if (a._exponent != 0 && b._exponent != 0)
        {
            // Both outside the window, so finite and normalised: with equal exponents or opposite
            // signs the mantissas decide; otherwise the exponents do, reversed for negatives.
            double va = a._value, vb = b._value;
            if (a._exponent == b._exponent || (va < 0) != (vb < 0)) return va.CompareTo(vb);
            int byExponent = a._exponent < b._exponent ? -1 : 1;
            return va < 0 ? -byExponent : byExponent;
        }
        if (a.IsNaN || b.IsNaN) return Unordered;
        if (!a.IsFinite || !b.IsFinite) return a.SpecialProxy.CompareTo(b.SpecialProxy);
        int sa = Math.Sign(a._value), sb = Math.Sign(b._value);
        if (sa != sb) return sa < sb ? -1 : 1;
        if (sa == 0) return 0;
        a.Decompose(out double ma, out long ea);
        b.Decompose(out double mb, out long eb);
        int magnitude = ea != eb ? ea.CompareTo(eb) : Math.Abs(ma).CompareTo(Math.Abs(mb));
        return sa > 0 ? magnitude : -magnitude;
    }

    /// <summary>Total order: NaN first (equal to itself), then by value.</summary>
    public int CompareTo(ReferenceLargeNumber other)
    {
        if ((_exponent | other._exponent) == 0) return _value.CompareTo(other._value);
        if (IsNaN) return other.IsNaN ? 0 : -1;
        if (other.IsNaN) return 1;
        return CompareOrdered(this, other);
    }

    public int CompareTo(object? obj)
    {
        if (obj is null) return 1;
        if (obj is ReferenceLargeNumber other) return CompareTo(other);
        throw new ArgumentException("Object must be a ReferenceLargeNumber.", nameof(obj));
    }

    public bool Equals(ReferenceLargeNumber other) => _value.Equals(other._value) && _exponent == other._exponent;
    public override bool Equals(object? obj) => obj is ReferenceLargeNumber other && Equals(other);
    public override int GetHashCode() => double.IsNaN(_value) ? int.MinValue : HashCode.Combine(_value == 0 ? 0.0 : _value, _exponent);

    // ---- text forms -----------------------------------------------------------------------------

    /// <summary>
    /// Plain form: "NaN", "Infinity", "-Infinity", "0"; exponents -6..20 as the double in general format;
    /// otherwise mantissa, "E", sign and exponent (1.5E+21). Culture-invariant.
    /// </summary>
    public override string ToString()
    {
        if (IsNaN) return "NaN";
        if (IsPositiveInfinity) return "Infinity";
        if (IsNegativeInfinity) return "-Infinity";
        if (_value == 0) return "0";
        long e = Exponent;
        if (IsPlain && e >= -6 && e <= 20) return _value.ToString(CultureInfo.InvariantCulture);

        Span<char> digits = stackalloc char[32];
        int count = SignificantDigits(_value, digits, out _, out bool negative);
        Span<char> text = stackalloc char[64];
        int pos = WriteMantissa(text, digits, count, negative);
        text[pos++] = 'E';
        if (e >= 0) text[pos++] = '+';
        e.TryFormat(text[pos..], out int written, default, CultureInfo.InvariantCulture);
        return new string(text[..(pos + written)]);
    }

    /// <summary>"F2" gives the income form (two decimals, whole digits written out); anything else the plain form.</summary>
    public string ToString(string? format)
    {
        if (format is "F2" or "f2") return ToStringF2();
        return ToString();
    }

    /// <summary>Same as <see cref="ToString(string?)"/>: both forms are culture-invariant, so the provider is not used.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) => ToString(format);

    /// <summary>Reads the plain form back ("1.5E+21", "436002", "NaN"); false for anything else.</summary>
    public static bool TryParse(string? text, out ReferenceLargeNumber value)
    {
        value = Zero;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        switch (text)
        {
            case "NaN": value = new ReferenceLargeNumber(double.NaN, 0); return true;
            case "Infinity": value = new ReferenceLargeNumber(double.PositiveInfinity, 0); return true;
            case "-Infinity": value = new ReferenceLargeNumber(double.NegativeInfinity, 0); return true;
        }
        int ePos = text.IndexOfAny(['E', 'e']);
        ReadOnlySpan<char> significand = ePos >= 0 ? text.AsSpan(0, ePos) : text.AsSpan();
        long exponent = 0;
        if (ePos >= 0 && !long.TryParse(text.AsSpan(ePos + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out exponent))
            return false;
        if (!double.TryParse(significand, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double m))
            return false;
        // Inside the double's range the whole text parses in one rounding, exactly as written.
        if (exponent >= MinPlainExponent && exponent <= MaxPlainExponent
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double whole) && double.IsFinite(whole))
        {
            value = FromDouble(whole);
            return true;
        }
        value = FromParts(m, exponent);
        return true;
    }

    // Beyond this many whole digits the written-out form would be absurdly long, so it falls back
    // to the plain form rather than building megabytes of zeros.
    private const long MaxWrittenOutDigits = 10_000;

    private string ToStringF2()
    {
        if (IsNaN) return "NaN";
        if (IsPositiveInfinity) return "Infinity";
        if (IsNegativeInfinity) return "-Infinity";
        if (_value == 0) return "0.00";
        long e = Exponent;
        if (e < 17) return ToDouble().ToString("F2", CultureInfo.InvariantCulture);
        if (e + 1 > MaxWrittenOutDigits) return ToString();

        Span<char> digits = stackalloc char[32];
        int count = SignificantDigits(_value, digits, out _, out bool negative);
        int length = (negative ? 1 : 0) + (int)e + 1 + 3;
        Span<char> text = length <= 512 ? stackalloc char[512] : new char[length];
        int pos = 0;
        if (negative) text[pos++] = '-';
        digits[..count].CopyTo(text[pos..]);
        pos += count;
        int zeros = (int)e + 1 - count;
        text.Slice(pos, zeros).Fill('0');
        pos += zeros;
        ".00".CopyTo(text[pos..]);
        pos += 3;
        return new string(text[..pos]);
    }

    /// <summary>
    /// The shortest round-trip digits of a finite non-zero double, without point or padding zeros,
    /// and the decimal exponent of the first one: 436002 gives "436002" and 5.
    /// </summary>
    private static int SignificantDigits(double value, Span<char> digits, out long exponent, out bool negative)
    {
        Span<char> r = stackalloc char[40];
        value.TryFormat(r, out int length, "R", CultureInfo.InvariantCulture);
        r = r[..length];
        negative = r[0] == '-';
        if (negative) r = r[1..];
        int ePos = r.IndexOfAny('E', 'e');
        long exp10 = 0;
        if (ePos >= 0)
        {
            exp10 = long.Parse(r[(ePos + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            r = r[..ePos];
        }
        int point = r.IndexOf('.');
        int intLength = point >= 0 ? point : r.Length;
        int count = 0;
        int leadingZeros = 0;
        bool seen = false;
        for (int i = 0; i < r.Length; i++)
        {
            char c = r[i];
            if (c == '.') continue;
            if (!seen && c == '0') { leadingZeros++; continue; }
            seen = true;
            digits[count++] = c;
        }
        while (count > 1 && digits[count - 1] == '0') count--;
        if (count == 0) { digits[0] = '0'; exponent = 0; return 1; }
        exponent = exp10 + intLength - 1 - leadingZeros;
        return count;
    }

    /// <summary>
    /// The shortest round-trip digits of a finite non-zero double as a normalised mantissa text
    /// ("4.36002") and its decimal exponent (5). Parsing mantissa + "E" + exponent gives the double back exactly.
    /// </summary>
    internal static string SplitShortest(double value, out long exponent)
    {
        Span<char> digits = stackalloc char[32];
        int count = SignificantDigits(value, digits, out exponent, out bool negative);
        Span<char> text = stackalloc char[40];
        int pos = WriteMantissa(text, digits, count, negative);
        return new string(text[..pos]);
    }

    /// <summary>Writes "-d.ddd" from the significant digits; returns the length written.</summary>
    private static int WriteMantissa(Span<char> text, ReadOnlySpan<char> digits, int count, bool negative)
    {
        int pos = 0;
        if (negative) text[pos++] = '-';
        text[pos++] = digits[0];
        if (count > 1)
        {
            text[pos++] = '.';
            digits[1..count].CopyTo(text[pos..]);
            pos += count - 1;
        }
        return pos;
    }

    // ---- power-of-ten helpers -------------------------------------------------------------------

    private static double[] BuildPow10Table()
    {
        var table = new double[TableMax - TableMin + 1];
        for (int k = TableMin; k <= TableMax; k++)
            table[k - TableMin] = double.Parse("1e" + k.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>floor(log10 a) in the sense of the table (a ≥ Pow10[k]); a finite and positive.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ExponentOf(double a)
    {
        int binary = (int)((BitConverter.DoubleToInt64Bits(a) >> 52) & 0x7FF) - 1023;
        int k = (binary * 78913) >> 18; // floor(binary · log10 2)
        if (k < TableMin) k = TableMin;
        if (k > TableMax) k = TableMax;
        double[] t = Pow10Table;
        while (k < TableMax && a >= t[k + 1 - TableMin]) k++;
        while (k > TableMin && a < t[k - TableMin]) k--;
        return k;
    }

    /// <summary>x × 10^k: exact powers up to 22; beyond, a two-part power for the product, the table's double for the quotient.</summary>
    private static double Scale(double x, int k)
    {
        if (k >= 0)
        {
            if (k <= 22) return x * ExactPow10[k];
            if (k <= TableMax)
            {
                // 10^k = hi + lo; the product's rounding error and the lo part are added back once.
                double hi = Pow10Table[k - TableMin];
                double p = x * hi;
                if (!double.IsFinite(p)) return p;
                return p + (Math.FusedMultiplyAdd(x, hi, -p) + x * Pow10Low[k]);
            }
            return ScaleWide(x, k);
        }
        if (k >= -22) return x / ExactPow10[-k];
        // Dividing by the table's double keeps 10^k / 10^k at exactly 1, so a double power of ten
        // splits into mantissa 1 and builds back to the same double.
        if (k >= -TableMax) return x / Pow10Table[-k - TableMin];
        return ScaleWide(x, k);
    }

    // x × 10^k for any k, in steps so no intermediate overflows or underflows early.
    private static double ScaleWide(double x, long k)
    {
        if (k >= -TableMax && k <= TableMax) return Scale(x, (int)k);
        while (k > TableMax && double.IsFinite(x) && x != 0) { x *= 1e300; k -= 300; }
        while (k < -TableMax && x != 0) { x *= 1e-300; k += 300; }
        if (k > TableMax || k < -TableMax) return x;
        return Scale(x, (int)k);
    }

    private static double[] BuildPow10Low()
    {
        var low = new double[TableMax + 1];
        BigInteger power = BigInteger.One;
        for (int k = 0; k <= TableMax; k++)
        {
            if (k > 0) power *= 10;
            if (k > 22) low[k] = (double)(power - new BigInteger(Pow10Table[k - TableMin]));
        }
        return low;
    }
}
