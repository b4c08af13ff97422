namespace Pavo.Toolkit.Data;

// The kinds, the create policies, and the records of the values and schema stores. The
// records' field names and order are the keys of the stored JSON: do not rename or reorder.
public sealed partial class PAVO_Database
{
    public enum DataTypes
    {
        Int = 0,
        Float = 1,
        Bool = 2,
        String = 3,
    }

    /// <summary>What a Create call does when an entry of that kind and name exists.</summary>
    public enum OnExistsPolicy
    {
        IgnoreIfExists = 0,
        OverrideIfExists = 1,
        NoCondition = 2,
    }

    /// <summary>The values store: current (and highest) value of every entry, by identifier.</summary>
    public sealed class SaveFile
    {
        public int version = 1;
        public List<I> ints = new();
        public List<F> floats = new();
        public List<S> strings = new();
        public List<B> bools = new();
    }

    public sealed class I
    {
        public int id;
        public int v;
        public int h;
    }

    public sealed class F
    {
        public int id;
        public float v;
        public float h;
    }

    public sealed class S
    {
        public int id;
        public string v = "";
    }

    public sealed class B
    {
        public int id;
        public bool v;
    }

    /// <summary>The schema store: the definition of every entry, so run-time entries come back.</summary>
    public sealed class UserSchema
    {
        public int version = 1;
        public List<UserInt> ints = new();
        public List<UserFloat> floats = new();
        public List<UserString> strings = new();
        public List<UserBool> bools = new();
    }

    public sealed class UserInt
    {
        public int id;
        public string name = "";
        public int start;
        public bool minE;
        public int min;
        public bool maxE;
        public int max;
    }

    public sealed class UserFloat
    {
        public int id;
        public string name = "";
        public float start;
        public bool minE;
        public float min;
        public bool maxE;
        public float max;
    }

    public sealed class UserString
    {
        public int id;
        public string name = "";
        public string start = "";
    }

    public sealed class UserBool
    {
        public int id;
        public string name = "";
        public bool start;
    }
}
