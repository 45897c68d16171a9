/*
 * Calls methods by name on the components of an active object. Send copies the component list,
 * asks Lookup for the handlers of each component's runtime type, and starts a routine when a
 * handler returns a sequence. Lookup searches the class hierarchy once and caches the result,
 * while Handler.For wraps the method found in a typed delegate, or in plain reflection where a
 * delegate does not fit. An exception from a handler call is reported to the world and delivery
 * goes on with the next component.
 */
using MakiKitchen.Engine.Services;
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace MakiKitchen.Engine;

/// <summary>
/// Delivers <see cref="GameObject.SendMessage"/>. Handlers are found by reflection once per
/// (component type, method name) and kept as typed delegates, so later sends cost a dictionary look-up
/// and a delegate call.
/// </summary>
internal sealed class MessageDispatcher
{
    readonly World world;
    readonly Dictionary<(Type, string), Handlers> cache = new();
    /// <summary>
    /// Reusable lists, kept as a stack because a handler may send another message while an outer
    /// Send is still looping; each nested call then works on its own list.
    /// </summary>
    readonly Stack<List<Component>> snapshots = new();

    public MessageDispatcher(World world) => this.world = world;

    /// <summary>
    /// Both fields may be null. That empty result is cached too, so a type without the method is
    /// not searched again.
    /// </summary>
    sealed class Handlers(Handler? noArg, Handler? oneArg)
    {
        public readonly Handler? NoArg = noArg, OneArg = oneArg;
    }

    public void Send(GameObject target, string method, object? arg)
    {
        if (target.Destroyed || !target.ActiveInHierarchyCached) return;
        var list = snapshots.Count > 0 ? snapshots.Pop() : new List<Component>();
        // Handlers may add or remove components, so the loop runs over a copy; a component added
        // by a handler does not get this message.
        list.AddRange(target.ComponentList);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Destroyed) continue;
                var handlers = Lookup(c.GetType(), method);
                // The overload matching the presence of an argument wins, the other is the
                // fallback. Sending 3 to a component with only a parameterless method still calls
                // it and drops the 3.
                var h = arg != null ? handlers.OneArg ?? handlers.NoArg : handlers.NoArg ?? handlers.OneArg;
                if (h == null) continue;
                IEnumerator? sequence;
                try
                {
                    sequence = h.Call(c, arg);
                }
                catch (Exception e)
                {
                    // Reflection wraps a handler's exception in TargetInvocationException, so the
                    // inner one is reported; delegates throw theirs directly.
                    world.ReportException($"Message '{method}' to {c.GetType().Name} of '{target.Transform.Path}'",
                        e is TargetInvocationException { InnerException: { } inner } ? inner : e);
                    continue;
                }
                if (sequence != null) c.StartRoutine(sequence);
            }
        }
        finally
        {
            // Emptied before going back, so the pooled list holds no components alive and the next
            // Send starts clean.
            list.Clear();
            snapshots.Push(list);
        }
    }

    Handlers Lookup(Type type, string method)
    {
        if (cache.TryGetValue((type, method), out var found)) return found;
        MethodInfo? m0 = null, m1 = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from the most derived type to its bases because reflection on a derived type
        // leaves out private base methods. With ??= the first match stays, so a derived method
        // hides a base one of the same name and parameter count.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != method || m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (n == 0) m0 ??= m;
                else if (n == 1 && !m.GetParameters()[0].ParameterType.IsByRef) m1 ??= m;
            }
        }
        var handlers = new Handlers(m0 == null ? null : Handler.For(type, m0), m1 == null ? null : Handler.For(type, m1));
        cache[(type, method)] = handlers;
        return handlers;
    }

    /// <summary>One resolved handler; returns the sequence to start when the method is a routine.</summary>
    abstract class Handler
    {
        public abstract IEnumerator? Call(Component target, object? arg);

        public static Handler For(Type componentType, MethodInfo m)
        {
            var ps = m.GetParameters();
            Type kind;
            Type[] args;
            if (m.ReturnType == typeof(void))
            {
                kind = ps.Length == 0 ? typeof(VoidHandler<>) : typeof(VoidHandler<,>);
            }
            else if (m.ReturnType == typeof(IEnumerator))
            {
                kind = ps.Length == 0 ? typeof(SequenceHandler<>) : typeof(SequenceHandler<,>);
            }
            else
            {
                return new ReflectedHandler(m);
            }
            args = ps.Length == 0 ? [componentType] : [componentType, ps[0].ParameterType];
            // Pointers and ref structs cannot be generic type arguments, so these methods go
            // through reflection.
            if (args.Length == 2 && (args[1].IsPointer || args[1].IsByRefLike)) return new ReflectedHandler(m);
            // Closes the handler over the concrete types: a void method taking an int gives
            // VoidHandler with the component type and int.
            return (Handler)Activator.CreateInstance(kind.MakeGenericType(args), m)!;
        }

        /// <summary>Fits a message argument to the parameter: as is, or converted between number types.</summary>
        protected static P Fit<P>(object? arg)
        {
            if (arg is P p) return p;
            if (arg == null)
            {
                // True for reference types and nullable values, which accept a missing argument as
                // null; an int parameter throws instead.
                if (default(P) == null) return default!;
                throw new ArgumentException($"the handler needs a {typeof(P).Name} but the message has no argument");
            }
            // ChangeType cannot target a nullable type, so the underlying type is used and the
            // cast wraps the result again. Converting 2.5f to int gives 2, as halves round to
            // even; an out-of-range number throws and Send reports it.
            var target = Nullable.GetUnderlyingType(typeof(P)) ?? typeof(P);
            if (arg is IConvertible && (target.IsPrimitive || target == typeof(decimal) || target == typeof(string)))
                return (P)Convert.ChangeType(arg, target, CultureInfo.InvariantCulture);
            if (target.IsEnum && arg is IConvertible) return (P)Enum.ToObject(target, arg);
            throw new ArgumentException($"the handler needs a {typeof(P).Name} but got a {arg.GetType().Name}");
        }
    }

    sealed class VoidHandler<TC>(MethodInfo m) : Handler where TC : Component
    {
        /// <summary>
        /// An open delegate that takes the instance as its first argument, so one handler serves
        /// every component of this type.
        /// </summary>
        readonly Action<TC> call = m.CreateDelegate<Action<TC>>();
        public override IEnumerator? Call(Component target, object? arg)
        {
            call((TC)target);
            return null;
        }
    }

    sealed class VoidHandler<TC, P>(MethodInfo m) : Handler where TC : Component
    {
        readonly Action<TC, P> call = m.CreateDelegate<Action<TC, P>>();
        public override IEnumerator? Call(Component target, object? arg)
        {
            call((TC)target, Fit<P>(arg));
            return null;
        }
    }

    sealed class SequenceHandler<TC>(MethodInfo m) : Handler where TC : Component
    {
        readonly Func<TC, IEnumerator> call = m.CreateDelegate<Func<TC, IEnumerator>>();
        public override IEnumerator? Call(Component target, object? arg) => call((TC)target);
    }

    sealed class SequenceHandler<TC, P>(MethodInfo m) : Handler where TC : Component
    {
        readonly Func<TC, P, IEnumerator> call = m.CreateDelegate<Func<TC, P, IEnumerator>>();
        public override IEnumerator? Call(Component target, object? arg) => call((TC)target, Fit<P>(arg));
    }

    // Odd return types: rare, so plain reflection is fine.
    sealed class ReflectedHandler(MethodInfo m) : Handler
    {
        /// <summary>
        /// Non-null only for a parameterless method, which makes it both the marker and the shared
        /// empty argument list. Otherwise the argument is passed on without Fit, and a result that
        /// is not an IEnumerator is dropped.
        /// </summary>
        readonly object?[]? noArgs = m.GetParameters().Length == 0 ? [] : null;
        public override IEnumerator? Call(Component target, object? arg) =>
            m.Invoke(target, noArgs ?? [arg]) as IEnumerator;
    }
}
