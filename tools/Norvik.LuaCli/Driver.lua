-- The runner's command line, done as the standard lua program does it: options, the arg table,
-- LUA_INIT, -e / -l / -W in their order, the script (or standard input), the interactive loop.
-- Everything goes through the io library's streams, so output keeps its order on any stdout.
--
-- Called with (argv, stdin_is_tty, copyright): argv[0] is the program, argv[1..n] the command
-- line. Returns the exit status.

local argv, stdin_is_tty, copyright = ...
local progname = argv[0]
local stderr = io.stderr
local n = #argv

local function message(text)
  if progname then stderr:write(progname, ": ") end
  stderr:write(text, "\n")
  stderr:flush()
end

-- The message handler: the error as text with the traceback of where it was raised.
local function handler(m)
  if type(m) ~= "string" and type(m) ~= "number" then
    local mt = getmetatable(m)
    local tostr = type(mt) == "table" and rawget(mt, "__tostring")
    local text = tostr and tostr(m)
    if type(text) == "string" then return text end
    m = "(error object is a " .. type(m) .. " value)"
  end
  -- The frames of this driver below the failing chunk are left out, as lua's own are.
  local trace = debug.traceback(tostring(m), 2)
  return (trace:gsub("\n\t%[C%]: in function 'xpcall'.*$", "\n\t[C]: in ?"))
end

local function report(ok, err)
  if not ok then message(err) end
  return ok
end

local function docall(f, ...)
  return xpcall(f, handler, ...)
end

local function dochunk(f, err)
  if not f then return report(false, err) end
  return report(docall(f))
end

local usage_text = [==[
usage: %s [options] [script [args]]
Available options are:
  -e stat   execute string 'stat'
  -i        enter interactive mode after executing 'script'
  -l mod    require library 'mod' into global 'mod'
  -l g=mod  require library 'mod' into global 'g'
  -v        show version information
  -E        ignore environment variables
  -W        turn warnings on
  --        stop handling options
  -         stop handling options and execute stdin
]==]

local function usage(bad)
  stderr:write(progname, ": ")
  local letter = bad:sub(2, 2)
  if letter == "e" or letter == "l" then
    stderr:write("'", bad, "' needs argument\n")
  else
    stderr:write("unrecognized option '", bad, "'\n")
  end
  stderr:write(usage_text:format(progname))
  stderr:flush()
end

-- The options before the script: which were given, and where the script is (n + 1 for none).
local has = {}
local script = n + 1
local bad
do
  local i = 1
  while i <= n do
    local a = argv[i]
    if a:sub(1, 1) ~= "-" then script = i; break end
    local o = a:sub(2, 2)
    if a == "--" then script = i + 1; break
    elseif a == "-" then script = i; break
    elseif a == "-E" or a == "-W" then has[o] = true
    elseif a == "-i" then has.i = true; has.v = true
    elseif a == "-v" then has.v = true
    elseif o == "e" or o == "l" then
      if o == "e" then has.e = true end
      if #a == 2 then
        i = i + 1
        if argv[i] == nil or argv[i]:sub(1, 1) == "-" then bad = a; break end
      end
    else
      bad = a; break
    end
    i = i + 1
  end
  if script > n then script = nil end
end
if bad then
  usage(bad)
  return 1
end

if has.v then
  io.stdout:write(copyright, "\n")
  io.stdout:flush()
end

-- arg: the script at 0, its arguments after it, the program and the options before it.
do
  local at = script or 0
  local t = {}
  for i = 0, n do t[i - at] = argv[i] end
  arg = t
end

if not has.E then
  local name, init = "LUA_INIT_5_4", os.getenv("LUA_INIT_5_4")
  if not init then name, init = "LUA_INIT", os.getenv("LUA_INIT") end
  if init then
    local ok
    if init:sub(1, 1) == "@" then ok = dochunk(loadfile(init:sub(2)))
    else ok = dochunk(load(init, "=" .. name)) end
    if not ok then return 1 end
  end
end

-- -e, -l and -W, in their order.
do
  local last = script and script - 1 or n
  local i = 1
  while i <= last do
    local a = argv[i]
    local o = a:sub(2, 2)
    if o == "e" or o == "l" then
      local value = a:sub(3)
      if value == "" then i = i + 1; value = argv[i] end
      if o == "e" then
        if not dochunk(load(value, "=(command line)")) then return 1 end
      else
        local global, module = value:match("^(.-)=(.*)$")
        if not global then module = value; global = value:match("^(.-)%-") or value end
        local ok, result = docall(require, module)
        if not report(ok, result) then return 1 end
        _G[global] = result
      end
    elseif a == "-W" then
      warn("@on")
    end
    i = i + 1
  end
end

-- The whole of standard input as one chunk, as lua reads it (a first '#' line skipped).
local function load_stdin()
  return loadfile(nil)
end

if script then
  local name = argv[script]
  local f, err
  if name == "-" and argv[script - 1] ~= "--" then f, err = load_stdin()
  else f, err = loadfile(name) end
  if not f then report(false, err); return 1 end
  if not report(docall(f, table.unpack(arg, 1, n - script))) then return 1 end
end

-- The interactive loop: a line is tried as an expression first, then as a statement; a line
-- that leaves its chunk unfinished asks for more.
local function repl()
  local saved = progname
  progname = nil
  local stdin, stdout = io.stdin, io.stdout
  local function prompt(first)
    local p = rawget(_G, first and "_PROMPT" or "_PROMPT2")
    stdout:write(type(p) == "string" and p or tostring(p or (first and "> " or ">> ")))
    stdout:flush()
  end
  while true do
    prompt(true)
    local line = stdin:read("L")
    if not line then break end
    line = line:gsub("\n$", "")
    local f, err = load("return " .. line, "=stdin")
    if not f then
      local chunk = line
      while true do
        f, err = load(chunk, "=stdin")
        if f or not err:find("<eof>$") then break end
        prompt(false)
        local more = stdin:read("L")
        if not more then break end
        chunk = chunk .. "\n" .. more:gsub("\n$", "")
      end
    end
    if f then
      local results = table.pack(docall(f))
      if results[1] then
        if results.n > 1 then
          local ok, perr = pcall(print, table.unpack(results, 2, results.n))
          if not ok then message("error calling 'print' (" .. tostring(perr) .. ")") end
        end
      else
        message(results[2])
      end
    else
      message(err)
    end
  end
  stdout:write("\n")
  stdout:flush()
  progname = saved
end

if has.i then
  repl()
elseif not script and not has.e and not has.v then
  if stdin_is_tty then
    io.stdout:write(copyright, "\n")
    repl()
  elseif not dochunk(load_stdin()) then
    return 1
  end
end
return 0
