using System.Reflection;
using System.Text.Json;

namespace Fletchline.Engine.Content;

/// <summary>
/// Sets the data members of one target (a component, a record, an asset, scene settings) from a
/// JSON object, in document order. A bad value is reported with its location and that member is
/// skipped; the rest still load.
/// </summary>
internal sealed class MemberWriter
{
    private readonly ValueReader _reader;
    private readonly ContentErrors _errors;

    public MemberWriter(ValueReader reader, ContentErrors errors)
    {
        _reader = reader;
        _errors = errors;
    }

    public ContentErrors Errors => _errors;

    /// <summary>Every key of <paramref name="json"/> is a member of the target, except keys starting with '$' that the caller handles.</summary>
    public void ApplyAll(object target, JsonElement json, ContentLocation where, bool skipDirectives)
    {
        var type = target.GetType();
        var members = ContentMembers.Of(type);
        foreach (var p in json.EnumerateObject())
        {
            if (skipDirectives && p.Name.StartsWith('$'))
            {
                continue;
            }

            var member = members.Find(p.Name);
            if (member is null)
            {
                _errors.Report(where.WithField(p.Name), $"unknown field on {type.Name}");
                continue;
            }

            Set(target, member, p.Value, where, p.Name);
        }
    }

    /// <summary>Reads and sets one member; false (and one reported line) when the value does not fit.</summary>
    public bool Set(object target, ContentMember member, JsonElement value, ContentLocation where, string field)
    {
        try
        {
            var read = _reader.Read(value, member.Type, ValueReader.SafeGet(member, target), field);
            member.Set(target, read);
            return true;
        }
        catch (ContentValueException ex)
        {
            _errors.Report(where.WithField(ex.Field), ex.Message);
        }
        catch (TargetInvocationException ex)
        {
            _errors.Report(where.WithField(field), $"the value was refused: {ex.InnerException?.Message ?? ex.Message}");
        }
        catch (ArgumentException ex)
        {
            _errors.Report(where.WithField(field), $"the value was refused: {ex.Message}");
        }
        finally
        {
            // Templates missing inside a list were read as none; each is said once, where it stands.
            var missed = _reader.MissedInLists;
            for (int k = 0; k < missed.Count; k++)
            {
                _errors.Report(where.WithField(missed[k].Field), missed[k].Message);
            }

            missed.Clear();
        }

        return false;
    }

    /// <summary>
    /// Sets a member reached through a chain of names ("Settings.Speed"): records on the way are
    /// changed in place (value types are written back).
    /// </summary>
    public void SetPath(object target, string[] chain, JsonElement value, ContentLocation where)
    {
        SetPath(target, chain, 0, value, where);
    }

    private bool SetPath(object target, string[] chain, int index, JsonElement value, ContentLocation where)
    {
        string field = string.Join('.', chain, 0, index + 1);
        var member = ContentMembers.Of(target.GetType()).Find(chain[index]);
        if (member is null)
        {
            _errors.Report(where.WithField(field), $"unknown field on {target.GetType().Name}");
            return false;
        }

        if (index == chain.Length - 1)
        {
            return Set(target, member, value, where, string.Join('.', chain));
        }

        var inner = ValueReader.SafeGet(member, target);
        if (inner is null || inner is EngineObject || inner is string || inner.GetType().IsPrimitive)
        {
            _errors.Report(where.WithField(field), inner is null ? "is null, so its fields cannot be set" : "has no fields to set");
            return false;
        }

        if (!SetPath(inner, chain, index + 1, value, where))
        {
            return false;
        }

        if (inner.GetType().IsValueType)
        {
            member.Set(target, inner);
        }

        return true;
    }
}
