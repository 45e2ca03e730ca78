-- The "protoc" module: .proto text compiled at run time to descriptors that "pb" loads.
--
--   local protoc = require "protoc"
--   local p = protoc.new()
--   p:addpath("proto")                  -- where imports are looked up
--   p.proto3_optional = true            -- accept proto3 `optional`
--   assert(p:load([[ syntax = "proto3"; message Hello { string name = 1; } ]]))
--
-- p:compile(text[, name]) -> FileDescriptorSet bytes; p:parse(text[, name]) -> the
-- FileDescriptorProto as a table; p:load(text[, name]) -> what pb.load returns for the file and
-- its imports. The *file variants take a path instead of text. Errors in the text raise
-- "name:line:col: message".
--
-- The chunk is called with (load_part, well_known): load_part(name) gives the chunk of one of
-- the other sources of the module (lexer, parser, linker); well_known(name) gives the
-- FileDescriptorProto bytes of a file the protobuf library ships (google/protobuf/*.proto),
-- or nil.

local load_part, well_known = ...
local pb = require "pb"

local parts = {}
local function part(name)
  local loaded = parts[name]
  if not loaded then
    loaded = load_part(name)(part)
    parts[name] = loaded
  end
  return loaded
end

local lexer = part("lexer")
local parser = part("parser")
local linker = part("linker")

local Parser = {}
Parser.__index = Parser

-- Raises "bad argument #1 to 'method' (string expected, got T)" at the caller of the method,
-- which calls this directly or through `depth` more functions.
local function check_string(value, method, depth)
  if type(value) ~= "string" then
    error("bad argument #1 to '" .. method .. "' (string expected, got " .. type(value) .. ")", 3 + (depth or 0))
  end
end

local descriptor_proto = "google/protobuf/descriptor.proto"
local file_type = ".google.protobuf.FileDescriptorProto"

-- ---- FileDescriptorSet bytes ----

local function varint(n)
  local out = {}
  repeat
    local b = n & 0x7F
    n = n >> 7
    out[#out + 1] = string.char(n ~= 0 and (b | 0x80) or b)
  until n == 0
  return table.concat(out)
end

-- A FileDescriptorSet is `repeated FileDescriptorProto file = 1`: each file's bytes with the
-- tag of field 1 (length-delimited) and its length in front.
local function descriptor_set(file_bytes)
  local out = {}
  for i, bytes in ipairs(file_bytes) do
    out[i] = "\10" .. varint(#bytes) .. bytes
  end
  return table.concat(out)
end

-- Registers the types of descriptor.proto with pb (taken from the protobuf library's own copy).
function Parser.reload()
  return pb.load(descriptor_set({ well_known(descriptor_proto) }))
end

local function ensure_descriptor_types()
  if not pb.type(file_type) then
    assert(Parser.reload(), "descriptor.proto could not be loaded")
  end
end

-- ---- files ----

local function read_file(path)
  local f = io.open(path, "rb")
  if not f then return nil end
  local text = f:read("a")
  f:close()
  return text
end

-- An import name is a path inside the search paths: relative, without "." or ".." parts.
local function valid_import_name(name)
  if name == "" or name:sub(1, 1) == "/" or name:find("\\", 1, true) then return false end
  for piece in (name .. "/"):gmatch("([^/]*)/") do
    if piece == "" or piece == "." or piece == ".." then return false end
  end
  return true
end

-- Reads `name` from the first search path that has it (the working directory when none were
-- added); returns the text or nil.
function Parser:find(name)
  if #self.paths == 0 then
    return read_file(name)
  end
  for _, dir in ipairs(self.paths) do
    local text = read_file(dir == "" and name or dir .. "/" .. name)
    if text then return text end
  end
  return nil
end

function Parser.new()
  return setmetatable({
    paths = {},
    files = {},             -- import name -> compiled file (see compile_text)
    include_imports = false,
    unknown_import = false,
    unknown_type = false,
    proto3_optional = false,
  }, Parser)
end

function Parser:addpath(dir)
  check_string(dir, "addpath")
  dir = dir:gsub("[/\\]+$", "")
  self.paths[#self.paths + 1] = dir
  return self
end

-- ---- compiling ----

-- Option fields that descriptors leave out, as set [".google.protobuf.Message.field"]: those
-- descriptor.proto marks with retention = RETENTION_SOURCE.
local source_only
local function source_only_options()
  if source_only then return source_only end
  source_only = {}
  local function scan(prefix, message)
    local name = prefix .. "." .. message.name
    for _, field in ipairs(message.field or {}) do
      local retention = field.options and field.options.retention
      -- By name, or by number when pb decodes enums as values.
      if retention == "RETENTION_SOURCE" or retention == 2 then
        source_only[name .. "." .. field.name] = true
      end
    end
    for _, nested in ipairs(message.nested_type or {}) do scan(name, nested) end
  end
  for _, message in ipairs(pb.decode(file_type, well_known(descriptor_proto)).message_type) do
    scan(".google.protobuf", message)
  end
  return source_only
end

-- A compiled file: { name, proto = descriptor table, bytes = encoded (built-in files),
-- imports = list of compiled files, publics = the imports made public }.

-- The settings the parser needs, from this parser's flags and the loaded descriptor.proto.
function Parser:parser_settings()
  return {
    proto3_optional = self.proto3_optional,
    option_field = function(options_type, name)
      local _, _, typename, _, label = pb.field(options_type, name)
      return typename, label
    end,
    enum_value = function(enum_type, name)
      return pb.enum(enum_type, name) ~= nil
    end,
    is_message = function(typename)
      return select(3, pb.type(typename)) == "message"
    end,
    source_only = function(options_type, name)
      return source_only_options()[options_type .. "." .. name] == true
    end,
  }
end

-- The compiled file `name` for an import, from the cache, the search paths, the protobuf
-- library's files or the unknown_import handler; nil when it is to be skipped.
function Parser:import(name, stack, tok, importer)
  local function fail(message)
    lexer.fail(importer, tok.line, tok.col, message)
  end
  if not valid_import_name(name) then
    fail("invalid import name '" .. name .. "': use a relative path without '.' or '..' parts")
  end
  for i, open in ipairs(stack) do
    if open == name then
      fail("import cycle: " .. table.concat(stack, " -> ", i) .. " -> " .. name)
    end
  end
  local compiled = self.files[name]
  if compiled then return compiled end
  local text = self:find(name)
  if text then
    compiled = self:compile_text(text, name, stack)
  else
    local bytes = well_known(name)
    if bytes then
      -- Taken as it is; its own imports (library files too) still come along.
      compiled = { name = name, proto = pb.decode(file_type, bytes), bytes = bytes, imports = {}, publics = {} }
      self:add_imports(compiled, stack, function() return tok end, importer)
    else
      local handler = self.unknown_import
      if type(handler) == "function" then
        handler = handler(self, name)
      end
      if type(handler) == "string" then
        compiled = self:compile_text(handler, name, stack)
      elseif handler then
        return nil
      else
        fail("cannot find import '" .. name .. "'" ..
          (#self.paths == 0 and "" or " in " .. table.concat(self.paths, ", ")))
      end
    end
  end
  self.files[name] = compiled
  return compiled
end

-- The symbols that the imports of a file make visible: theirs, and those their public
-- imports pass on.
local function imported_symbols(compiled)
  local symbols, seen = {}, {}
  local function add(file)
    if seen[file] then return end
    seen[file] = true
    linker.collect(file.proto, symbols, function() end)
    for _, public in ipairs(file.publics) do add(public) end
  end
  for _, import in ipairs(compiled.imports) do add(import) end
  return symbols
end

-- Fills compiled.imports and compiled.publics from the file's dependencies; position(name)
-- gives the token of an import for errors, reported in file `where`.
function Parser:add_imports(compiled, stack, position, where)
  local file = compiled.proto
  stack[#stack + 1] = compiled.name
  local public = {}
  for _, index in ipairs(file.public_dependency or {}) do public[index + 1] = true end
  for i, dependency in ipairs(file.dependency or {}) do
    local import = self:import(dependency, stack, position(dependency), where)
    if import then
      compiled.imports[#compiled.imports + 1] = import
      if public[i] then compiled.publics[#compiled.publics + 1] = import end
    end
  end
  stack[#stack] = nil
end

function Parser:compile_text(text, name, stack)
  stack = stack or {}
  local file, unresolved, positions = parser.parse(text, name, self:parser_settings())
  file.name = name
  local compiled = { name = name, proto = file, imports = {}, publics = {} }
  self:add_imports(compiled, stack, function(dependency) return positions[dependency] end, name)
  -- A name defined twice in the file, or defined by the file and an import, is an error.
  local function clash(full, element, known)
    local tok = positions[element] or { line = 1, col = 1 }
    local where = known.file ~= name and " in '" .. known.file .. "'" or ""
    lexer.fail(name, tok.line, tok.col, "'" .. full .. "' is already defined" .. where)
  end
  local symbols = imported_symbols(compiled)
  linker.collect(file, symbols, clash)
  linker.link(file, unresolved, symbols, { unknown_type = self.unknown_type })
  return compiled
end

-- Runs f, turning the errors the parser raises (tables with a message) into plain messages.
local function guarded(f, ...)
  local ok, a, b = pcall(f, ...)
  if not ok then
    if type(a) == "table" and a.message then
      error(a.message, 0)
    end
    error(a, 0)
  end
  return a, b
end

-- The encoded files of `compiled` and (when with_imports) of everything it imports, each once,
-- imports before the files that use them.
local function encoded_files(compiled, with_imports)
  local out, done = {}, {}
  local function add(file)
    if done[file] then return end
    done[file] = true
    if with_imports then
      for _, import in ipairs(file.imports) do add(import) end
    end
    out[#out + 1] = file.bytes or pb.encode(file_type, file.proto)
  end
  add(compiled)
  return out
end

-- A file compiled under a name is what later imports of that name get.
function Parser:compile_named(text, name)
  ensure_descriptor_types()
  local compiled = self:compile_text(text, name or "<input>")
  if name then self.files[name] = compiled end
  return compiled
end

function Parser:parse(text, name)
  check_string(text, "parse")
  return guarded(function() return self:compile_named(text, name).proto end)
end

function Parser:compile(text, name)
  check_string(text, "compile")
  return guarded(function()
    local compiled = self:compile_named(text, name)
    return descriptor_set(encoded_files(compiled, self.include_imports))
  end)
end

-- Loads the file and its imports into pb; returns pb.load's results.
function Parser:load(text, name)
  check_string(text, "load")
  local set = guarded(function()
    return descriptor_set(encoded_files(self:compile_named(text, name), true))
  end)
  return pb.load(set)
end

-- The *file variants: the path is looked up like an import first (so its descriptor is named
-- as imports name it), then taken as it is.
function Parser:read_path(path, method)
  check_string(path, method, 1)
  local text = valid_import_name(path) and self:find(path) or read_file(path)
  if not text then
    error("cannot open '" .. path .. "'", 3)
  end
  return text
end

function Parser:parsefile(path) return self:parse(self:read_path(path, "parsefile"), path) end

function Parser:compilefile(path) return self:compile(self:read_path(path, "compilefile"), path) end

function Parser:loadfile(path) return self:load(self:read_path(path, "loadfile"), path) end

-- The module is itself a parser (`require "protoc":load(text)`) and makes others (`protoc.new()`).
Parser.reload()
return Parser.new()
