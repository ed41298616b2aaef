#!/usr/bin/env python3
"""The namespaces of the sources and which lean on which: prints the strongly connected components.

An edge A -> B means a file of namespace A names a type declared in namespace B, found the way the compiler
finds it: through the file's own namespace and its parents, its `using` lines, or a qualified name
(`Simulation.NavierStokesSim`, `Veloria.Menu.X`); an extension method's call counts as naming its class. A `using` whose namespace the file never draws a type from
makes no edge. Comments and string texts are skipped. A namespace that two projects share (Veloria.Audio: the
mixer's contract in Veloria.Foundation, the audio scene in Veloria.Core) is one node per project, named
"Veloria.Audio [Veloria.Foundation]", since the compiler keeps those halves apart.

    python3 scripts/namespace-graph.py                 # every component of more than one namespace
    python3 scripts/namespace-graph.py --edges A B     # also why A and B lean on each other (file: type)
    python3 scripts/namespace-graph.py --all           # every namespace with what it uses

Default roots: src/. Other roots may be given with --root DIR (repeatable).
"""
import argparse, collections, os, re, sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(HERE)

IDENT = r"[A-Za-z_][A-Za-z0-9_]*"
DECL = re.compile(r"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(" + IDENT + ")")
DELEGATE = re.compile(r"\bdelegate\s+[\w<>\[\]?,\s.]+?\s(" + IDENT + r")\s*[<(]")
EXTENSION = re.compile(r"\bstatic\s+[\w<>\[\]?,.\s]+?\s(" + IDENT + r")\s*(?:<[^>()]*>)?\s*\(\s*this\s")
NAMESPACE = re.compile(r"^\s*namespace\s+([\w.]+)", re.M)
USING = re.compile(r"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:(" + IDENT + r")\s*=\s*)?([\w.]+)\s*;", re.M)


def strip(text):
    """The code without comments and without the literal parts of strings (interpolation holes stay)."""
    out, i, n = [], 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == "'" :
            j = i + 1
            while j < n and text[j] != "'":
                j += 2 if text[j] == "\\" else 1
            out.append(" ")
            i = j + 1
        elif c in '$@"':
            m = re.match(r'(\$*)(@?)(\$*)("+)', text[i:])
            if not m:
                out.append(c)
                i += 1
                continue
            interpolated = bool(m.group(1) or m.group(3))
            verbatim = bool(m.group(2))
            quotes = m.group(4)
            j = i + m.end()
            if len(quotes) >= 3:  # raw string literal
                end = text.find(quotes, j)
                body_end = n if end < 0 else end
                body, i = text[j:body_end], body_end + len(quotes)
            elif len(quotes) == 2 and not verbatim:  # empty string ""
                out.append(" ")
                i = j
                continue
            else:
                k = j
                depth = 0
                while k < n:
                    ch = text[k]
                    if interpolated and ch == "{":
                        if text.startswith("{{", k) and depth == 0:
                            k += 2
                            continue
                        depth += 1
                    elif interpolated and ch == "}" and depth > 0:
                        depth -= 1
                    elif depth == 0 and ch == "\\" and not verbatim:
                        k += 2
                        continue
                    elif depth == 0 and ch == '"':
                        if verbatim and text.startswith('""', k):
                            k += 2
                            continue
                        break
                    k += 1
                body, i = text[j:k], k + 1
            if interpolated:
                out.append(" " + " ".join(re.findall(r"\{([^{}]*)\}", body)) + " ")
            else:
                out.append(" ")
        else:
            out.append(c)
            i += 1
    return "".join(out)


def sources(roots):
    for root in roots:
        for folder, dirs, files in os.walk(root):
            dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
            for name in sorted(files):
                if name.endswith(".cs"):
                    yield os.path.join(folder, name)


def project_of(path):
    parts = os.path.relpath(path, ROOT).split(os.sep)
    return parts[1] if len(parts) > 2 and parts[0] in ("src", "tests", "bench") else parts[0]


def parse(roots):
    files = []
    declared = collections.defaultdict(lambda: collections.defaultdict(set))  # type name -> namespace -> projects
    extensions = collections.defaultdict(lambda: collections.defaultdict(set))  # method name -> namespace -> projects
    for path in sources(roots):
        code = strip(open(path, encoding="utf-8-sig").read())
        m = NAMESPACE.search(code)
        if not m:
            continue
        ns, project = m.group(1), project_of(path)
        for d in list(DECL.finditer(code)) + list(DELEGATE.finditer(code)):
            declared[d.group(1)][ns].add(project)
        for d in EXTENSION.finditer(code):
            extensions[d.group(1)][ns].add(project)
        usings, aliases = [], {}
        for u in USING.finditer(code):
            if u.group(1):
                aliases[u.group(1)] = u.group(2)
            else:
                usings.append(u.group(2))
        files.append((path, ns, project, usings, aliases, code))
    return files, (declared, extensions)


def ancestors(ns):
    parts = ns.split(".")
    return [".".join(parts[:k]) for k in range(len(parts), 0, -1)]


def edges(files, tables):
    declared, extensions = tables
    projects = collections.defaultdict(set)
    for _, ns, project, *_ in files:
        projects[ns].add(project)

    def node(ns, project):
        return f"{ns} [{project}]" if len(projects[ns]) > 1 else ns

    all_ns = set()
    for ns in projects:
        all_ns.update(ancestors(ns))
    nodes = {node(ns, project) for _, ns, project, *_ in files}
    graph = collections.defaultdict(lambda: collections.defaultdict(set))  # a -> b -> {(file, type)}
    token = re.compile(r"(" + IDENT + r"(?:\s*\.\s*" + IDENT + r")*)")
    for path, ns, project, usings, aliases, code in files:
        body = USING.sub(" ", NAMESPACE.sub(" ", code))
        rel = os.path.relpath(path, ROOT)
        here = node(ns, project)

        def declares(target, name):
            return target in declared.get(name, {})

        def add(target, name, table=declared, shown=None):
            for owner in table[name][target]:
                there = node(target, owner)
                if there != here:
                    graph[here][there].add((rel, shown or name))

        for m in token.finditer(body):
            start = m.start()
            if start > 0 and (body[start - 1] == "." or body[start - 1].isalnum()):
                continue
            chain = [p.strip() for p in m.group(1).split(".")]
            if chain[0] in aliases:
                target = aliases[chain[0]]
                parent, last = target.rsplit(".", 1) if "." in target else ("", target)
                if declares(parent, last):
                    add(parent, last)
                elif len(chain) > 1 and declares(target, chain[1]):
                    add(target, chain[1])
                continue
            # A qualified name: the longest prefix that names a namespace, absolute or from a parent namespace.
            resolved = False
            for k in range(len(chain) - 1, 0, -1):
                prefix = ".".join(chain[:k])
                for base in [""] + [a + "." for a in ancestors(ns)]:
                    candidate = base + prefix
                    if candidate in all_ns and declares(candidate, chain[k]):
                        add(candidate, chain[k])
                        resolved = True
                        break
                if resolved:
                    break
            if resolved:
                continue
            name = chain[0]
            own = next((a for a in ancestors(ns) if declares(a, name)), None)
            if own is not None:
                add(own, name)
                continue
            for u in usings:
                if declares(u, name):
                    add(u, name)
        visible = ancestors(ns) + usings
        for m in re.finditer(r"\.\s*(" + IDENT + r")\s*(?:<[^>()]*>)?\s*\(", body):
            homes = extensions.get(m.group(1), {})
            for target in visible:
                if target in homes:
                    add(target, m.group(1), extensions, m.group(1) + "()")
    return nodes, graph


def components(nodes, graph):
    """Tarjan's strongly connected components, largest first."""
    index, low, stack, on, out = {}, {}, [], set(), []
    counter = [0]
    sys.setrecursionlimit(10000)

    def visit(v):
        index[v] = low[v] = counter[0]
        counter[0] += 1
        stack.append(v)
        on.add(v)
        for w in graph.get(v, {}):
            if w not in index:
                visit(w)
                low[v] = min(low[v], low[w])
            elif w in on:
                low[v] = min(low[v], index[w])
        if low[v] == index[v]:
            comp = []
            while True:
                w = stack.pop()
                on.discard(w)
                comp.append(w)
                if w == v:
                    break
            out.append(sorted(comp))

    for v in sorted(nodes):
        if v not in index:
            visit(v)
    return sorted(out, key=lambda c: (-len(c), c))


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--root", action="append", help="source folder (default: src)")
    ap.add_argument("--edges", nargs=2, metavar=("A", "B"), help="show the references each way between A and B")
    ap.add_argument("--all", action="store_true", help="list every namespace with the namespaces it uses")
    args = ap.parse_args()
    roots = [os.path.join(ROOT, r) for r in (args.root or ["src"])]
    files, declared = parse(roots)
    nodes, graph = edges(files, declared)
    nodes = nodes | {b for a in graph for b in graph[a]}
    comps = components(nodes, graph)
    cyclic = [c for c in comps if len(c) > 1]
    print(f"{len(nodes)} namespaces, {sum(len(v) for v in graph.values())} edges, "
          f"{len(cyclic)} cycles: sizes {[len(c) for c in cyclic]}")
    for c in cyclic:
        print(f"- {len(c)}: {', '.join(c)}")
    if args.all:
        for a in sorted(nodes):
            print(f"{a} -> {', '.join(sorted(graph.get(a, {})))}")
    if args.edges:
        a, b = args.edges
        for x, y in ((a, b), (b, a)):
            print(f"{x} -> {y}:")
            for rel, name in sorted(graph.get(x, {}).get(y, ())):
                print(f"  {rel}: {name}")


if __name__ == "__main__":
    main()
